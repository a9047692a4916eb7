using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Tandem.Desktop.Host;

/// <summary>
/// A small window with one message, for a start that cannot go on (another game holds the data folder): a
/// player who launched from a desktop icon sees why nothing else opened. It closes on any key, on its close
/// button, or after a few seconds.
/// </summary>
public static class MessageWindow
{
    public const double ShowSeconds = 6;

    public static void Show(string title, string message, double seconds = ShowSeconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(600, 190, "Tandem");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, 46);
            var opened = Raylib.GetTime();
            while (!Raylib.WindowShouldClose() && Raylib.GetKeyPressed() == 0 && Raylib.GetTime() - opened < seconds)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(12, 14, 28, 255));
                Raylib.DrawText(title, 24, 20, 24, Color.White);
                for (var i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 24, 62 + i * 24, 20, new Color(200, 205, 230, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }

        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
