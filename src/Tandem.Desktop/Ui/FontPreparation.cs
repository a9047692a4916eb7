namespace Tandem.Desktop.Ui;

/// <summary>
/// The game's two fonts rasterised on worker threads from launch, while the window opens, so the first frame
/// (the title, in both) waits only for their pictures to be uploaded.
/// </summary>
public sealed class FontPreparation
{
    public const string RegularFile = "Quicksand-Regular.ttf";
    public const string BoldFile = "Quicksand-Bold.ttf";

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

    public static FontPreparation Start(string assetFolder)
    {
        var folder = Path.Combine(assetFolder, "fonts");
        return new FontPreparation(folder,
            Task.Run(() => UiFont.Rasterise(Path.Combine(folder, RegularFile))),
            Task.Run(() => UiFont.Rasterise(Path.Combine(folder, BoldFile))));
    }

    public UiFont.Glyphs? Regular => regular.GetAwaiter().GetResult();

    public UiFont.Glyphs? Bold => bold.GetAwaiter().GetResult();
}
