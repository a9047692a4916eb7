using System.Diagnostics;
using System.Text;

namespace Tandem.Desktop.Tests.Sound;

/// <summary>
/// A PulseAudio server of the test's own, with one null sink as its only output: whatever a client plays
/// there can be recorded from the sink's monitor. The server, its socket, its cookie and its state all live
/// in one temporary folder, and it touches no system daemon and no home folder. Dispose stops the server
/// and removes the folder; should the test host die first, the server ends itself once it has had no
/// client for <see cref="IdleSeconds"/>.
/// </summary>
internal sealed class PulseNullSink : IDisposable
{
    public const string SinkName = "tandem_null";
    public const int SampleRate = 44100;

    private const int IdleSeconds = 20;

    private readonly Process server;
    private readonly StringBuilder serverLog;
    private readonly string socket;
    private readonly string clientConfig;
    private readonly string cookie;

    private PulseNullSink(DirectoryInfo folder, Process server, StringBuilder serverLog)
    {
        Folder = folder;
        this.server = server;
        this.serverLog = serverLog;
        socket = Path.Combine(folder.FullName, "run", "native");
        clientConfig = Path.Combine(folder.FullName, "client.conf");
        cookie = Path.Combine(folder.FullName, "cookie");
    }

    /// <summary>The server's temporary folder; a recording can be kept in it and goes with it.</summary>
    public DirectoryInfo Folder { get; }

    /// <summary>The tools the sound capture needs that are not on PATH, by name; empty when all are there.</summary>
    public static string[] MissingTools() =>
        Array.FindAll(["pulseaudio", "parec", "pactl", "sox"], tool => FindOnPath(tool) is null);

    /// <summary>Starts the server and waits for its socket; null (with the reason) when it does not come up.</summary>
    public static PulseNullSink? Start(out string whyNot)
    {
        whyNot = "";
        var folder = Directory.CreateTempSubdirectory("tandem-pulse-");
        var run = folder.CreateSubdirectory("run").FullName;
        var home = folder.CreateSubdirectory("home").FullName;
        File.WriteAllText(Path.Combine(folder.FullName, "client.conf"), "autospawn = no\n");

        var start = new ProcessStartInfo(FindOnPath("pulseaudio") ?? "pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No default script (-n): the server loads the null sink and the socket, nothing else. Run as root
        // (a CI container) it must be told it is not the system-wide daemon, and it writes no pid file.
        foreach (var arg in new[]
                 {
                     "-n", "--daemonize=no", "--system=false", "--use-pid-file=false", $"--exit-idle-time={IdleSeconds}",
                     "--disable-shm=true", "--no-cpu-limit=true", "--high-priority=false", "--realtime=false",
                     "--log-target=stderr", "--log-level=error",
                     "-L", $"module-null-sink sink_name={SinkName} rate={SampleRate} channels=2",
                     "-L", $"module-native-protocol-unix socket={Path.Combine(run, "native")} auth-anonymous=1",
                 })
            start.ArgumentList.Add(arg);
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        start.Environment["XDG_RUNTIME_DIR"] = run;
        start.Environment["PULSE_RUNTIME_PATH"] = run;
        start.Environment["PULSE_STATE_PATH"] = Path.Combine(folder.FullName, "state");
        // With a display and no session bus, D-Bus would launch a bus of its own that outlives the test.
        start.Environment.Remove("DISPLAY");
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(folder.FullName, "no-bus");

        var log = new StringBuilder();
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(log, e.Data);
        process.ErrorDataReceived += (_, e) => Append(log, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var sink = new PulseNullSink(folder, process, log);

        var waited = Stopwatch.StartNew();
        while (!File.Exists(sink.socket) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        if (File.Exists(sink.socket) && !process.HasExited) return sink;
        whyNot = process.HasExited
            ? $"pulseaudio exited with {process.ExitCode}: {sink.Log}"
            : $"pulseaudio opened no socket within 10 s: {sink.Log}";
        sink.Dispose();
        return null;
    }

    /// <summary>What the server has printed (errors only).</summary>
    public string Log
    {
        get
        {
            lock (serverLog) return serverLog.ToString().Trim();
        }
    }

    /// <summary>Makes <paramref name="start"/> a client of this server and of no other.</summary>
    public void Serve(ProcessStartInfo start)
    {
        start.Environment["PULSE_SERVER"] = "unix:" + socket;
        start.Environment["PULSE_CLIENTCONFIG"] = clientConfig;
        start.Environment["PULSE_COOKIE"] = cookie;
        start.Environment.Remove("PULSE_SINK");
    }

    /// <summary>Starts recording the sink's monitor into <paramref name="rawFile"/> (16-bit stereo at <see cref="SampleRate"/>).</summary>
    public SinkCapture Record(string rawFile) => SinkCapture.Start(this, rawFile);

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
        Folder.Delete(recursive: true);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void Append(StringBuilder log, string? line)
    {
        if (line is null) return;
        lock (log) log.AppendLine(line);
    }
}
