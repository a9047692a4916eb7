using System.Globalization;
using Tandem.Game.Headless;
using Tandem.Game.Replay;

namespace Tandem.Game.Tests.Replay;

/// <summary>A data folder of its own, sim runs recorded into it, and their replays.</summary>
internal sealed class RecordedRun : IDisposable
{
    public RecordedRun()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Folder = Path.Combine(Path.GetTempPath(), "tandem-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string RunsFolder => Path.Combine(Folder, RunLibrary.FolderName);

    /// <summary>Plays sim as <paramref name="options"/> ask into the folder; its report lines.</summary>
    public string[] Sim(SimOptions options)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessRunner.Run(options with { DataDir = Folder }, output, errors);
        Assert.True(code == 0, errors.ToString());
        return Lines(output);
    }

    /// <summary>The kept tapes, oldest first.</summary>
    public string[] Tapes() => Directory.GetFiles(RunsFolder, "*" + RunTapeFile.Extension).Order(StringComparer.Ordinal).ToArray();

    public static (int Code, string[] Output, string[] Errors) Replay(string tape)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessRunner.Replay(tape, null, output, errors);
        return (code, Lines(output), Lines(errors));
    }

    /// <summary>A report without its timings, which no two runs share.</summary>
    public static string WithoutPerf(string report) => report[..report.IndexOf(",\"perf\"", StringComparison.Ordinal)];

    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
