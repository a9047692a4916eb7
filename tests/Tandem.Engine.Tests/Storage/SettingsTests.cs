using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    private string SettingsPath => Path.Combine(fx.Folder, "settings.json");

    [Fact]
    public void ChoicesSurviveASaveAndLoad()
    {
        var missing = Settings.Load(fx.Folder, fx.Log);
        Assert.True(missing.ScreenShake);
        Assert.Equal(1f, missing.Volume);
        Assert.False(missing.Fullscreen);
        Assert.False(missing.ShowFps);

        missing.ScreenShake = false;
        missing.ShowFps = true;
        missing.Volume = 0.3f;
        missing.Fullscreen = true;
        missing.Save();
        var loaded = Settings.Load(fx.Folder, fx.Log);

        Assert.False(loaded.ScreenShake);
        Assert.Equal(0.3f, loaded.Volume);
        Assert.True(loaded.Fullscreen);
        Assert.True(loaded.ShowFps);
        Assert.Empty(fx.Warnings);
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Theory]
    [InlineData("""{"version":1,"volume":0.5}""", true, 0.5f, false)]
    [InlineData("""{"version":1,"volume":7,"fullscreen":true}""", true, 1f, true)]
    [InlineData("""{"version":1,"volume":-2,"screenShake":false}""", false, 0f, false)]
    public void MissingEntriesKeepDefaultsAndVolumeStaysInRange(string text, bool shake, float volume, bool fullscreen)
    {
        File.WriteAllText(SettingsPath, text);

        var settings = Settings.Load(fx.Folder, fx.Log);

        Assert.Equal(shake, settings.ScreenShake);
        Assert.Equal(volume, settings.Volume);
        Assert.Equal(fullscreen, settings.Fullscreen);
        Assert.Empty(fx.Warnings);
    }

    [Theory]
    [InlineData(null, "\"renderScale\": \"auto\"", null)]
    [InlineData(0.75f, "\"renderScale\": 0.75", 0.75f)]
    [InlineData(0.1f, "\"renderScale\": 0.5", 0.5f)]
    public void TheRenderScaleIsAutoOrAShareOfTheWindowInRange(float? chosen, string written, float? loaded)
    {
        var settings = Settings.Load(fx.Folder, fx.Log);
        Assert.Null(settings.RenderScale);

        settings.RenderScale = chosen;
        settings.Save();

        Assert.Contains(written, File.ReadAllText(SettingsPath));
        Assert.Equal(loaded, Settings.Load(fx.Folder, fx.Log).RenderScale);
        Assert.Empty(fx.Warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData("""{"version":1,"renderScale":"half"}""")]
    [InlineData("""{"version":1,"renderScale":true}""")]
    [InlineData("""{"version":1,"volume":""")]
    [InlineData("""{"version":1,"screenShake":"yes"}""")]
    [InlineData("""{"screenShake":false}""")]
    [InlineData("[]")]
    [InlineData("screenShake = off\nvolume = 0.5")]
    // Well-formed, but padded far past any settings this game writes.
    [InlineData("""{"version":1,"volume":0.5}""", 50 * 1024 * 1024)]
    public void ADamagedFileGivesDefaultsAndIsMovedAside(string content, int padding = 0)
    {
        var text = content + new string(' ', padding);
        File.WriteAllText(SettingsPath, text);

        var settings = Settings.Load(fx.Folder, fx.Log);

        Assert.True(settings.ScreenShake);
        Assert.Equal(1f, settings.Volume);
        Assert.Contains(SettingsPath, Assert.Single(fx.Warnings));
        Assert.Equal(text, File.ReadAllText(Assert.Single(fx.BrokenFiles("settings.json"))));
        settings.Save();
        Assert.True(Settings.Load(fx.Folder, fx.Log).ScreenShake);
        Assert.Single(fx.Warnings);
    }
}
