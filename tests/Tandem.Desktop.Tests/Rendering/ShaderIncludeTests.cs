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

    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define ONLY\n#define SMOOTH\nvoid main() {}\n")]
    [InlineData("#version 330\r\nvoid main() {}\r\n", "#version 330\r\n#define ONLY\n#define SMOOTH\nvoid main() {}\r\n")]
    [InlineData("#version 330", "#version 330\n#define ONLY\n#define SMOOTH\n")]
    public void Defines_go_in_right_after_the_version_line(string text, string expected)
    {
        Assert.Equal(expected, GpuShader.WithDefines(text, "ONLY", "SMOOTH"));
        Assert.Equal(text, GpuShader.WithDefines(text));
    }

    [Theory]
    // The scene at the window's size on a software GL: the last pass filters its edges.
    [InlineData(true, 540, 960, 540, 960, true)]
    // A lower render scale: the scale-up softens the stairs, and the filter is left out of the pass.
    [InlineData(true, 473, 840, 540, 960, false)]
    [InlineData(true, 540, 959, 540, 960, false)]
    // Four samples a pixel (a hardware GL): never.
    [InlineData(false, 540, 960, 540, 960, false)]
    public void The_last_pass_filters_edges_only_for_a_scene_at_the_windows_size(bool smoothsEdges, int width, int height, int screenWidth, int screenHeight, bool filters) =>
        Assert.Equal(filters, PostChain.SmoothsLastPass(smoothsEdges, width, height, screenWidth, screenHeight));

    [Fact]
    public void The_glitch_split_only_form_leaves_out_the_bands_and_blocks_and_keeps_the_rest()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Shaders");
        var text = GpuShader.WithIncludes(Path.Combine(folder, "Glitch.fs"))!;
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
