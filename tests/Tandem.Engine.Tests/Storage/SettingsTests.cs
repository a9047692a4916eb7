/*
 * Tests how Settings is loaded from and saved to settings.json, in two classes. SettingsTests
 * covers the basic round trip, limits on numbers, and files that are unusable; SettingsChoiceTests
 * covers the desktop choices, where a bad entry falls back to its default and the good ones stay.
 * Both write the file by hand or through a Settings object, load it again, and then look at the
 * values, the warnings and any copy moved aside.
 */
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
        // With no file yet, Load gives the defaults. The object it returns knows its folder, so
        // Save below needs no path.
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
        // Saving must leave no temporary file behind.
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    /// <summary>
    /// A number out of range is pulled to the nearest limit: 7 becomes 1 and -2 becomes 0. This is
    /// not treated as damage, so there is no warning.
    /// </summary>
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

    /// <summary>
    /// Null stands for automatic and is written as the word "auto". A share below the minimum is
    /// raised before it reaches the file: 0.1 is written, and read back, as 0.5.
    /// </summary>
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

        // Matches the raw text, including the space after the colon, so a change of JSON layout
        // breaks this check.
        Assert.Contains(written, File.ReadAllText(SettingsPath));
        Assert.Equal(loaded, Settings.Load(fx.Folder, fx.Log).RenderScale);
        Assert.Empty(fx.Warnings);
    }

    /// <summary>
    /// Some rows hold values that would show if they were used: screenShake false without a
    /// version, and volume 0.5 before 50 MB of spaces. Getting true and 1 back proves that those
    /// files were refused whole.
    /// </summary>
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
        // The whole text, padding included, must survive in the copy.
        Assert.Equal(text, File.ReadAllText(Assert.Single(fx.BrokenFiles("settings.json"))));
        // The damaged file has been moved away, so Save can write a new one that loads without a
        // second warning.
        settings.Save();
        Assert.True(Settings.Load(fx.Folder, fx.Log).ScreenShake);
        Assert.Single(fx.Warnings);
    }
}

/// <summary>The player's desktop choices in settings.json: they come back after a restart, and a hostile file costs only its bad entries.</summary>
public sealed class SettingsChoiceTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    private string SettingsPath => Path.Combine(fx.Folder, "settings.json");

    [Fact]
    public void EveryChoiceComesBackAfterARestart()
    {
        var first = Settings.Load(fx.Folder, fx.Log);
        first.MusicVolume = 0.3f;
        first.EffectsVolume = 0f;
        first.ScreenShake = false;
        first.ReducedFlashing = true;
        first.Fullscreen = true;
        first.ShowFps = true;
        first.OnScreenControls = OnScreenControls.Never;
        // Null means the key was bound. J takes slot 0 from Left and L takes slot 1 from D, giving
        // "J A" and "Right L" after the restart.
        Assert.Null(first.Keys.TryBind(BoundAction.TurnLeft, 0, "J"));
        Assert.Null(first.Keys.TryBind(BoundAction.TurnRight, 1, "L"));
        // A negative x is valid, as for a window on a screen to the left of the main one, and must
        // not be taken for a bad entry.
        first.Window = new WindowPlacement(-1200, 40, 700, 900);
        first.Commit();

        var again = Settings.Load(fx.Folder, fx.Log);

        Assert.Equal(0.3f, again.MusicVolume);
        Assert.Equal(0f, again.EffectsVolume);
        Assert.False(again.ScreenShake);
        Assert.True(again.ReducedFlashing);
        Assert.True(again.Fullscreen);
        Assert.True(again.ShowFps);
        Assert.Equal(OnScreenControls.Never, again.OnScreenControls);
        Assert.Equal(["J", "A"], again.Keys[BoundAction.TurnLeft]);
        Assert.Equal(["Right", "L"], again.Keys[BoundAction.TurnRight]);
        Assert.Equal(new WindowPlacement(-1200, 40, 700, 900), again.Window);
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void AFileWithoutTheNewChoicesGivesTheirDefaults()
    {
        // A version 1 file may lack the newer entries. They get their defaults without a warning,
        // unlike entries that are present but wrong.
        File.WriteAllText(SettingsPath, """{"version":1,"screenShake":false,"volume":0.5,"fullscreen":false}""");

        var settings = Settings.Load(fx.Folder, fx.Log);

        Assert.Equal(1f, settings.MusicVolume);
        Assert.Equal(1f, settings.EffectsVolume);
        Assert.False(settings.ReducedFlashing);
        Assert.False(settings.ShowFps);
        Assert.Equal(OnScreenControls.Automatic, settings.OnScreenControls);
        Assert.Equal(["Left", "A"], settings.Keys[BoundAction.TurnLeft]);
        Assert.Null(settings.Window);
        Assert.Empty(fx.Warnings);
    }

    /// <summary>
    /// The first value is the text the warning must contain, the second the JSON put into the file.
    /// The last row has two bad entries and expects one warning that names both. Where J is given
    /// to both turns, neither list is kept, because both are compared with the defaults below.
    /// </summary>
    [Theory]
    [InlineData("\"musicVolume\"", "\"musicVolume\":\"NaN\"")]
    [InlineData("\"musicVolume\"", "\"musicVolume\":-0.5")]
    [InlineData("\"effectsVolume\"", "\"effectsVolume\":1e39")]
    [InlineData("\"effectsVolume\"", "\"effectsVolume\":1e400")]
    [InlineData("\"effectsVolume\"", "\"effectsVolume\":[0.5]")]
    [InlineData("\"reducedFlashing\"", "\"reducedFlashing\":\"yes\"")]
    [InlineData("\"showFps\"", "\"showFps\":1")]
    [InlineData("\"onScreenControls\"", "\"onScreenControls\":\"sometimes\"")]
    [InlineData("\"onScreenControls\"", "\"onScreenControls\":2")]
    [InlineData("\"keys\"", "\"keys\":{\"turnLeft\":[\"Banana\"]}")]
    [InlineData("\"keys\"", "\"keys\":{\"turnLeft\":[\"Escape\"]}")]
    [InlineData("\"keys\"", "\"keys\":{\"turnLeft\":[\"J\"],\"turnRight\":[\"J\"]}")]
    [InlineData("\"keys\"", "\"keys\":{\"turnLeft\":[\"J\",\"K\",\"L\"]}")]
    [InlineData("\"keys\"", "\"keys\":{\"turnRight\":[]}")]
    [InlineData("\"keys\"", "\"keys\":\"Left\"")]
    [InlineData("\"window\"", "\"window\":{\"x\":0,\"y\":0,\"width\":-5,\"height\":800}")]
    [InlineData("\"window\"", "\"window\":{\"x\":0,\"y\":0,\"width\":99999999,\"height\":800}")]
    [InlineData("\"window\"", "\"window\":{\"x\":1e12,\"y\":0,\"width\":500,\"height\":800}")]
    [InlineData("\"window\"", "\"window\":{\"x\":\"left\",\"y\":0,\"width\":500,\"height\":800}")]
    [InlineData("\"musicVolume\", \"keys\"", "\"musicVolume\":null,\"keys\":{\"turnLeft\":[7]}")]
    public void ABadEntryTakesItsDefaultWithOneWarningAndTheRestIsKept(string named, string entries)
    {
        // False and 0.4 both differ from the defaults, true and 1, so finding them after the load
        // shows that good entries were kept.
        var text = "{\"version\":1,\"screenShake\":false,\"effectsVolume\":0.4," + entries + "}";
        // A later entry of the same name wins in the JSON reader, so the hostile one above replaces the good 0.4.
        File.WriteAllText(SettingsPath, text);

        var settings = Settings.Load(fx.Folder, fx.Log);

        Assert.False(settings.ScreenShake);
        // A new Settings supplies the expected defaults, so these checks still hold if a default
        // changes.
        var defaults = new Settings();
        if (!named.Contains("effectsVolume")) Assert.Equal(0.4f, settings.EffectsVolume);
        else Assert.Equal(defaults.EffectsVolume, settings.EffectsVolume);
        // Compares the other choices in every row, so that one bad entry cannot disturb its
        // neighbours unnoticed.
        Assert.Equal(defaults.MusicVolume, settings.MusicVolume);
        Assert.Equal(defaults.ReducedFlashing, settings.ReducedFlashing);
        Assert.Equal(defaults.ShowFps, settings.ShowFps);
        Assert.Equal(defaults.OnScreenControls, settings.OnScreenControls);
        Assert.Equal(defaults.Keys[BoundAction.TurnLeft], settings.Keys[BoundAction.TurnLeft]);
        Assert.Equal(defaults.Keys[BoundAction.TurnRight], settings.Keys[BoundAction.TurnRight]);
        Assert.Null(settings.Window);

        var warning = Assert.Single(fx.Warnings);
        Assert.Contains(named, warning);
        // The text as it was given is kept in a copy, because the rewritten settings.json no
        // longer holds the bad entry.
        Assert.Equal(text, File.ReadAllText(Assert.Single(fx.BrokenFiles("settings.json"))));
        // The file was written again with what was good, so the next launch reads it without a word.
        Assert.False(Settings.Load(fx.Folder, fx.Log).ScreenShake);
        // The second load added no warning, which holds only because the first one replaced the
        // file without waiting for a Save.
        Assert.Single(fx.Warnings);
    }
}
