using System.Diagnostics;
using System.Text;

namespace Tandem.Desktop.Tests.Sound;

/// <summary>
/// A recording of a <see cref="PulseNullSink"/>'s monitor by parec, and a watch (pactl subscribe) on the
/// streams that clients open on the server. The watch tells "the game played silence" apart from "the game
/// never reached the sink", which sound identical. <see cref="Stop"/> ends both and says what was seen.
/// </summary>
internal sealed class SinkCapture : IDisposable
{
    private readonly Process recorder;
    private readonly Process watcher;
    private readonly StringBuilder events = new();

    private SinkCapture(Process recorder, Process watcher, string rawFile)
    {
        this.recorder = recorder;
        this.watcher = watcher;
        RawFile = rawFile;
    }

    public string RawFile { get; }

    /// <summary>The playback streams clients opened on the server while the capture ran.</summary>
    public int StreamsOpened => Count("Event 'new' on sink-input");

    internal static SinkCapture Start(PulseNullSink sink, string rawFile)
    {
        var watcher = Client(sink, "pactl", "subscribe");
        // A short latency: parec is killed at the end, and what it still holds is lost.
        var recorder = Client(sink, "parec", "-d", PulseNullSink.SinkName + ".monitor", "--raw", "--latency-msec=50",
            "--format=s16le", $"--rate={PulseNullSink.SampleRate}", "--channels=2", rawFile);
        var capture = new SinkCapture(recorder, watcher, rawFile);
        watcher.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (capture.events) capture.events.Append(e.Data).Append('\n');
        };
        watcher.BeginOutputReadLine();
        recorder.BeginErrorReadLine();
        watcher.BeginErrorReadLine();

        // The game starts only once both are live: the first samples (which come a moment after parec connects)
        // have reached the file, and the watch has seen a client connect. pactl subscribe says nothing when it
        // has subscribed, so short clients (pactl stat) connect until it reports one.
        var waited = Stopwatch.StartNew();
        while (Length(rawFile) == 0 && !recorder.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        while (capture.Count("Event 'new' on client") == 0 && !watcher.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            using var poke = Client(sink, "pactl", "stat");
            poke.WaitForExit(5000);
            Thread.Sleep(50);
        }
        if (Length(rawFile) > 0 && capture.Count("Event 'new' on client") > 0) return capture;
        capture.Dispose();
        throw new InvalidOperationException(
            $"parec and pactl were not both on {PulseNullSink.SinkName} within 10 s ({Length(rawFile)} bytes recorded; server: {sink.Log}).");
    }

    /// <summary>Ends the recording; the raw file then holds what the sink played since <see cref="Start"/>, but for parec's last 50 ms.</summary>
    public void Stop()
    {
        foreach (var process in new[] { recorder, watcher })
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        Stop();
        recorder.Dispose();
        watcher.Dispose();
    }

    private static Process Client(PulseNullSink sink, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(PulseNullSink.FindOnPath(tool) ?? tool)
        {
            RedirectStandardOutput = tool == "pactl",
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        sink.Serve(start);
        return Process.Start(start)!;
    }

    private int Count(string eventPrefix)
    {
        lock (events) return events.ToString().Split('\n').Count(line => line.StartsWith(eventPrefix, StringComparison.Ordinal));
    }

    private static long Length(string file) => File.Exists(file) ? new FileInfo(file).Length : 0;
}
