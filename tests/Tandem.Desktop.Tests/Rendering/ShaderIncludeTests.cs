/*
 * Checks how GpuShader builds shader text. WithIncludes reads a file and puts the text of the
 * files it names in place of their include lines; WithDefine adds a define to text already in
 * memory. Two tests read the real shaders from the Shaders folder beside the test assembly, so
 * those files must be copied to the output, while the missing-file test writes its own in a
 * temporary folder. The tests compare strings and compile nothing.
 */
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Tests.Rendering;

public class ShaderIncludeTests
{
    [Fact]
    public void Both_last_passes_take_the_shared_edge_filter_in_place_of_their_include_line()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Shaders");
        var shared = File.ReadAllText(Path.Combine(folder, "edges.glsl"));
        foreach (var pass in new[] { "composite.fs", "Glitch.fs" })
        {
            var text = GpuShader.WithIncludes(Path.Combine(folder, pass))!;
            Assert.Contains(shared, text);
            Assert.DoesNotContain("#include", text);
            Assert.StartsWith("#version 330", text);
        }
    }

    /// <summary>
    /// The rows cover a version line ended by \n, by \r\n and by nothing. The define's own line
    /// ends in \n in all three, and the last row needs a newline put in first, or the define would
    /// run into the version.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define ONLY\nvoid main() {}\n")]
    [InlineData("#version 330\r\nvoid main() {}\r\n", "#version 330\r\n#define ONLY\nvoid main() {}\r\n")]
    [InlineData("#version 330", "#version 330\n#define ONLY\n")]
    public void A_define_goes_in_right_after_the_version_line(string text, string expected) =>
        Assert.Equal(expected, GpuShader.WithDefine(text, "ONLY"));

    [Fact]
    public void The_glitch_split_only_form_leaves_out_the_bands_and_blocks_and_keeps_the_rest()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Shaders");
        var text = GpuShader.WithIncludes(Path.Combine(folder, "Glitch.fs"))!;
        // With no guard in the text, IndexOf gives -1 and the slice throws, so a renamed symbol
        // fails here. The section below ends at the first #endif, so a conditional nested inside
        // the guard would cut it short.
        var guarded = text[text.IndexOf("#ifndef " + Tandem.Game.Presentation.GlitchEffect.SplitOnly, StringComparison.Ordinal)..];
        var section = guarded[..guarded.IndexOf("#endif", StringComparison.Ordinal)];
        // What the form leaves out is the bands and the blocks; the split, the bloom and the edge filter are outside it.
        Assert.Contains("flip_up", section);
        Assert.Contains("_DispTex", section);
        Assert.DoesNotContain("split", section);
        Assert.DoesNotContain("smoothed", section);
        Assert.DoesNotContain("u_bloom", section);
    }

    [Fact]
    public void A_missing_included_file_is_no_shader()
    {
        var folder = Directory.CreateTempSubdirectory();
        var path = Path.Combine(folder.FullName, "pass.fs");
        File.WriteAllText(path, "#version 330\n#include \"gone.glsl\"\nvoid main() {}\n");
        Assert.Null(GpuShader.WithIncludes(path));
        folder.Delete(true);
    }
}
