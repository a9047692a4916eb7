/*
 * Lays out the two menu buttons and a hidden history page, then connects them to a HistoryPage
 * controller. Build must run first: it creates every widget once, with bars of zero height and
 * blank or zero texts, and returns them in a Widgets record. Attach hands that record to the
 * controller and routes the three buttons' clicks to it. Bars, dots and level columns are fixed
 * pools indexed by slot, so showing other runs means resizing and moving existing images, not
 * creating new ones.
 */
using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The menu's two buttons for past runs ("Watch best run", greyed while there is none, and "History") and the
/// history page: the last hundred runs' scores with the best marked and a moving average, the level each
/// reached, and the totals of every run played.
/// </summary>
internal static class RunsMenuUi
{
    /// <summary>
    /// Number of slots in both charts. It sets the slot width, 900 / 100 = 9, and bars are 2
    /// narrower than a slot, so at 450 they would have no width left. The chart title spells out
    /// 100 and has to change with it.
    /// </summary>
    public const int Shown = 100;
    public const float PlotWidth = 900f;
    public const float PlotHeight = 420f;
    public const float LevelHeight = 130f;

    /// <summary>
    /// The arrays keep the order in which Build fills them: index i of Bars, Average and Levels is
    /// the same column, and TotalValues follows TotalNames.
    /// </summary>
    public sealed record Widgets(
        Button Watch, Text WatchLabel, Button History, GameObject Page, Button Back,
        Image[] Bars, Image[] Average, Image[] Levels, Image BestMark, Text BestText, Text Empty, Text LevelRange,
        Text[] TotalValues);

    /// <summary>
    /// The order is a contract: the value text for a name has the same index in TotalValues, so
    /// reordering names here means reordering whatever writes the values.
    /// </summary>
    public static readonly string[] TotalNames = ["RUNS", "TIME PLAYED", "ITEMS COLLECTED", "BOOSTS", "SPECIAL LEVELS MET"];

    public static Widgets Build(Scene scene, GameObject menuCanvas, MenuUi.Widgets menu)
    {
        var face = new Color(1f, 1f, 1f, 0.8f);
        // The pair is centred on the menu: at x -175 and 175 with a width of 330, the inner edges
        // lie at -10 and 10, a gap of 20.
        var (watch, watchLabel) = UiKit.Button(scene, menu.Root, "Watch Best Run Button", "WATCH BEST RUN", UiKit.Top,
            new Vector2(-175, 1245), new Vector2(330, 120), face, Palette.Ink, 38);
        var (history, _) = UiKit.Button(scene, menu.Root, "History Button", "HISTORY", UiKit.Top,
            new Vector2(175, 1245), new Vector2(330, 120), face, Palette.Ink, 38);

        var page = UiKit.Fill(scene, menuCanvas, "History");
        UiKit.Label(scene, page, "History Title", "HISTORY", 110, UiKit.Top, new Vector2(0, 110), new Vector2(1000, 150), Palette.Ink, bold: true);

        var chart = Card(scene, page, "Score Chart", 290, 640);
        UiKit.Label(scene, chart, "Chart Title", "SCORE · LAST 100 RUNS", 36, UiKit.TopLeft, new Vector2(40, 22), new Vector2(600, 60),
            Palette.InkSoft, TextAlign.Left, bold: true);
        var bestText = UiKit.Label(scene, chart, "Best Text", "", 36, UiKit.TopRight, new Vector2(-40, 22), new Vector2(420, 60),
            Palette.Heart, TextAlign.Right, bold: true);
        // Offsets from a bottom anchor are negative to go up. The plot takes 80 + 420 = 500 of the
        // card's 640, leaving 140 for the title row above and the 80 below for the legend.
        var plot = UiKit.Node(scene, chart, "Plot", UiKit.Bottom, new Vector2(0, -80), new Vector2(PlotWidth, PlotHeight));
        UiKit.Shape(scene, plot, "Baseline", ImageShape.Rect, UiKit.BottomLeft, new Vector2(0, 2), new Vector2(PlotWidth, 3), Palette.Track);
        // Each bar is inset by 1 on both sides of its slot: bar 0 covers 1 to 8, and bar 99 covers
        // 892 to 899, inside the plot's 900.
        var slot = PlotWidth / Shown;
        var bars = new Image[Shown];
        var average = new Image[Shown];
        for (var i = 0; i < Shown; i++)
            bars[i] = UiKit.Shape(scene, plot, "Bar", ImageShape.Rect, UiKit.BottomLeft, new Vector2(i * slot + 1, 0), new Vector2(slot - 2, 0), Palette.Blue);
        // A dot is 11 wide in a slot of 9, so neighbouring dots overlap when their heights are
        // close and read as a line.
        for (var i = 0; i < Shown; i++)
            average[i] = UiKit.Shape(scene, plot, "Average", ImageShape.Circle, UiKit.BottomLeft, new Vector2(i * slot, 0), new Vector2(11, 11), Palette.Ink);
        var bestMark = UiKit.Icon(scene, plot, "Best Mark", "heart", UiKit.BottomLeft, Vector2.Zero, 40, Palette.Heart);
        var empty = UiKit.Label(scene, chart, "No Runs", "No runs yet: play one!", 48, UiKit.Middle, Vector2.Zero, new Vector2(900, 80), Palette.InkSoft);
        UiKit.Label(scene, chart, "Legend", "bars: each run's score · dots: average of the last 10 · heart: the best", 30, UiKit.Bottom,
            new Vector2(0, -22), new Vector2(920, 50), Palette.InkSoft);

        var levelCard = Card(scene, page, "Level Chart", 960, 250);
        UiKit.Label(scene, levelCard, "Level Title", "LEVEL REACHED", 36, UiKit.TopLeft, new Vector2(40, 18), new Vector2(600, 60),
            Palette.InkSoft, TextAlign.Left, bold: true);
        var levelRange = UiKit.Label(scene, levelCard, "Level Range", "", 36, UiKit.TopRight, new Vector2(-40, 18), new Vector2(420, 60),
            Palette.Purple, TextAlign.Right, bold: true);
        // Same width and slots as the score plot, in a card of the same width, so a run's level
        // stands directly below its score.
        var levelPlot = UiKit.Node(scene, levelCard, "Level Plot", UiKit.Bottom, new Vector2(0, -25), new Vector2(PlotWidth, LevelHeight));
        var levels = new Image[Shown];
        for (var i = 0; i < Shown; i++)
            levels[i] = UiKit.Shape(scene, levelPlot, "Level", ImageShape.Rect, UiKit.BottomLeft, new Vector2(i * slot + 1, 0), new Vector2(slot - 2, 0), Palette.Purple);

        var totals = Card(scene, page, "Totals", 1230, 420);
        var values = new Text[TotalNames.Length];
        for (var i = 0; i < TotalNames.Length; i++)
        {
            // Rows are 74 apart. The fifth starts at 30 + 4 * 74 = 326 and ends at 396, within the
            // card's 420; a sixth would end at 470, so another total needs a taller card.
            var y = 30 + i * 74;
            UiKit.Label(scene, totals, TotalNames[i] + " Label", TotalNames[i], 40, UiKit.TopLeft, new Vector2(50, y), new Vector2(560, 70),
                Palette.InkSoft, TextAlign.Left);
            values[i] = UiKit.Label(scene, totals, TotalNames[i] + " Value", "0", 46, UiKit.TopRight, new Vector2(-50, y), new Vector2(380, 70),
                Palette.Ink, TextAlign.Right, bold: true);
        }

        var (back, _) = UiKit.Button(scene, page, "History Back Button", "BACK", UiKit.Bottom, new Vector2(0, -60),
            new Vector2(520, 150), Palette.Blue, Palette.Ink, 80);
        // Escape or a pad's B leaves the page as its back button does.
        back.IsCancel = true;
        // Hidden only after its children are built; the History button's click brings it up
        // through the controller.
        page.SetActive(false);
        return new Widgets(watch, watchLabel, history, page, back, bars, average, levels, bestMark, bestText, empty, levelRange, values);
    }

    /// <summary>Puts the page's controller in the scene and binds the buttons to it.</summary>
    public static HistoryPage Attach(Scene scene, MenuUi.Widgets menu, Widgets w)
    {
        // The controller lives on an object of its own, apart from the page, which starts
        // inactive. Call this once per set of widgets: a second call would add another controller
        // and each click would reach both.
        var page = scene.CreateObject("History Page").AddComponent(new HistoryPage { MainMenuUI = menu.Root, Widgets = w });
        w.Watch.OnClick += page.WatchBestRun;
        w.History.OnClick += page.Show;
        w.Back.OnClick += page.Hide;
        return page;
    }

    /// <summary>
    /// The y is measured down from the page's top, and callers stack cards by hand: 290 + 640 =
    /// 930, then 960 + 250 = 1210, then 1230. Making one taller means moving those below it.
    /// </summary>
    private static GameObject Card(Scene scene, GameObject page, string name, float y, float height)
    {
        var card = UiKit.Shape(scene, page, name, ImageShape.RoundedRect, UiKit.Top, new Vector2(0, y), new Vector2(980, height), Palette.Card);
        card.Roundness = 0.12f;
        return card.GameObject;
    }
}
