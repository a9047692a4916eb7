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
