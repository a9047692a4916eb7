/*
 * Checks that EdgeSmoothingChoice.IsSoftware tells a software rasterizer from a graphics card by
 * its renderer string alone.
 */
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Tests.Rendering;

public class EdgeSmoothingChoiceTests
{
    /// <summary>
    /// The AMD row mentions LLVM yet is hardware, so matching on "LLVM" would be too broad. Letter
    /// case is ignored, and an empty or null name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", true)]
    [InlineData("LLVMPIPE", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TheLastPassSmoothsOnlyOnASoftwareGl(string? renderer, bool software)
    {
        Assert.Equal(software, EdgeSmoothingChoice.IsSoftware(renderer));
    }
}
