/*
 * Runs the built game twice on one data folder, with the start-up trace switched on and then off,
 * and checks what it prints. TraceLine turns the first run's error output into marks of time, step
 * and thread, which are compared with Steps and with the first-frame time in the JSON on standard
 * output. The second run must exit cleanly with no trace text among its errors.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The window's start as TANDEM_START_TRACE=1 tells it: every step once, in order, up to the first frame on the
/// screen at the very time <c>--stats</c> reports; the sound device and the game are made on a thread of their
/// own while the window opens on the main one. Without the variable the console shows none of it.
/// </summary>
public sealed partial class StartupTraceTests
{
    /// <summary>
    /// Compared as a whole sequence, so a missing, repeated or swapped step fails. The "audio
    /// device" mark is checked apart, because its thread may report at any point among these.
    /// </summary>
    private static readonly string[] Steps =
    [
        "runtime started", "command line read", "data folder found", "display answered, data folder locked",
        "log and settings read", "window open", "game made", "renderer made", "first frame played and drawn",
        "first frame on the screen",
    ];

    [SkippableFact]
    public void The_trace_walks_the_start_in_order_and_ends_at_the_first_frame()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The start-up trace test needs a display: {whyNot}.");
        var data = Directory.CreateTempSubdirectory("tandem-trace-");
        try
        {
            var traced = Run(display!.Name, data.FullName, trace: true);
            Assert.True(traced.ExitCode == 0, traced.Errors);
            var marks = TraceLine().Matches(traced.Errors)
                .Select(m => (Ms: double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture), Step: m.Groups["step"].Value,
                    Thread: int.Parse(m.Groups["thread"].Value, CultureInfo.InvariantCulture)))
                .ToList();

            var mainSteps = marks.Where(m => m.Step != "audio device").ToList();
            Assert.Equal(Steps, mainSteps.Select(m => m.Step));
            // Pairs each step with its successor; equal times pass, since two quick steps can
            // print the same figure.
            Assert.All(mainSteps.Zip(mainSteps.Skip(1)), pair => Assert.True(pair.First.Ms <= pair.Second.Ms, $"{pair.Second.Step} before {pair.First.Step}"));
            var window = mainSteps.Single(m => m.Step == "window open");
            var sound = Assert.Single(marks, m => m.Step == "audio device");
            Assert.NotEqual(window.Thread, sound.Thread);

            using var stats = JsonDocument.Parse(traced.Output.Split('\n').Single(l => l.StartsWith("{\"firstFrameMs\"", StringComparison.Ordinal)));
            var firstFrame = stats.RootElement.GetProperty("firstFrameMs").GetDouble();
            // The two figures may lie up to 1 ms apart: a reported 412.3 accepts 411.3 to 413.3.
            Assert.InRange(mainSteps[^1].Ms, firstFrame - 1, firstFrame + 1);

            var plain = Run(display.Name, data.FullName, trace: false);
            Assert.True(plain.ExitCode == 0, plain.Errors);
            Assert.DoesNotContain("start:", plain.Errors);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static TandemProcess.Result Run(string display, string data, bool trace)
    {
        var start = TandemProcess.StartInfo(display, "--data-dir", data, "--quit-after", "2", "--stats");
        // The child starts with a copy of the test's own environment, so the untraced run must
        // remove the variable in case it was set outside.
        if (trace) start.Environment["TANDEM_START_TRACE"] = "1";
        else start.Environment.Remove("TANDEM_START_TRACE");
        return TandemProcess.Run(start);
    }

    /// <summary>
    /// Multiline lets ^ match at every line, and the lazy step stops at the first thread note:
    /// "start: 12.5 ms  window open (thread 1;" yields 12.5, "window open" and 1.
    /// </summary>
    [GeneratedRegex(@"^start:\s+(?<ms>[0-9.]+) ms  (?<step>.+?) \(thread (?<thread>\d+);", RegexOptions.Multiline)]
    private static partial Regex TraceLine();
}
