namespace Tandem.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, and a log that keeps every line, per test.</summary>
internal sealed class StorageFixture : IDisposable
{
    public StorageFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tandem-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.AddSink((level, line) => Lines.Add((level, line)));
    }

    public string Folder { get; }

    public GameLog Log { get; } = new();

    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);

    public string SavePath => Path.Combine(Folder, "save.json");

    public string BackupPath => SavePath + ".bak";

    public string[] BrokenFiles(string name = "save.json") => Directory.GetFiles(Folder, name + ".broken-*");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; a failing cleanup must not fail the test.
        }
    }
}
