namespace Tandem.Desktop.Ui;

/// <summary>
/// The game's two fonts rasterised on worker threads from launch, while the window opens, so the first frame
/// (the title, in both) waits only for their pictures to be uploaded. A launch that opens the window starts them
/// first thing (<see cref="StartAtLaunch"/>), before the graphics driver's loading holds up the making of threads.
/// </summary>
public sealed class FontPreparation
{
    public const string RegularFile = "Quicksand-Regular.ttf";
    public const string BoldFile = "Quicksand-Bold.ttf";

    private static FontPreparation? atLaunch;

    private readonly Task<UiFont.Glyphs?> regular;
    private readonly Task<UiFont.Glyphs?> bold;

    private FontPreparation(string folder, Task<UiFont.Glyphs?> regular, Task<UiFont.Glyphs?> bold)
    {
        Folder = folder;
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>The fonts folder under the assets folder.</summary>
    public string Folder { get; }

    /// <summary>Starts the rasterising as the process starts, for the window's first renderer to <see cref="Take"/>.</summary>
    public static void StartAtLaunch(string assetFolder) => atLaunch ??= Start(assetFolder);

    /// <summary>The rasterising started at launch for these assets, or else one started now.</summary>
    public static FontPreparation Take(string assetFolder)
    {
        var started = atLaunch;
        atLaunch = null;
        return started is not null && started.Folder == FontsIn(assetFolder) ? started : Start(assetFolder);
    }

    public static FontPreparation Start(string assetFolder)
    {
        var folder = FontsIn(assetFolder);
        return new FontPreparation(folder,
            Task.Run(() => UiFont.Rasterise(Path.Combine(folder, RegularFile))),
            Task.Run(() => UiFont.Rasterise(Path.Combine(folder, BoldFile))));
    }

    /// <summary>The fonts folder under <paramref name="assetFolder"/>.</summary>
    internal static string FontsIn(string assetFolder) => Path.Combine(assetFolder, "fonts");

    public UiFont.Glyphs? Regular => regular.GetAwaiter().GetResult();

    public UiFont.Glyphs? Bold => bold.GetAwaiter().GetResult();
}
