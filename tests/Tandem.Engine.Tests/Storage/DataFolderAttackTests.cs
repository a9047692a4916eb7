/*
 * Puts hostile or damaged things into the data folder and checks that KeyValueStore, FileAnalytics
 * and DataFolderLock cope. Most tests follow one path: prepare files in the fixture's folder, open
 * a store on it, change values and flush, then look at the disk, at store.Saves and at the
 * warnings in fx.Log. Stores that only prepare or re-read data get a GameLog of their own, so
 * their messages do not disturb the warning counts. A store whose main save cannot be used still
 * works, but from memory, with Saves false.
 */
using System.Diagnostics;
using System.Text;
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

/// <summary>
/// Things someone (or an accident) can leave in the data folder: links to a file elsewhere, folders and FIFOs
/// under the game's names, a save the game may not read. The game writes only its own files and reads only
/// regular ones; whatever else it finds stays exactly as it was, with one warning.
/// </summary>
public sealed class DataFolderAttackTests : IDisposable
{
    private const string Precious = "the player's own file\n";

    private readonly StorageFixture fx = new();

    public DataFolderAttackTests()
    {
        // The target lies in a subfolder apart from the game's files, and its text is compared
        // after the writes to see whether anything went through a link.
        PreciousPath = Path.Combine(fx.Folder, "elsewhere", "precious.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(PreciousPath)!);
        File.WriteAllText(PreciousPath, Precious);
    }

    private string PreciousPath { get; }

    public void Dispose() => fx.Dispose();

    public static TheoryData<string> LinkedNames() => ["save.json.tmp", "save.json", "save.json.bak", "analytics.jsonl"];

    [Theory]
    [MemberData(nameof(LinkedNames))]
    public void ALinkUnderAGameNameNeverWritesThroughToItsTarget(string name)
    {
        var data = Path.Combine(fx.Folder, "data");
        Directory.CreateDirectory(data);
        // Leaves a valid save holding 3, the number the session below counts on from.
        var previous = new KeyValueStore(data, new GameLog());
        previous.SetInt("SessionCount", 2);
        previous.Flush();
        previous.SetInt("SessionCount", 3);
        previous.Flush();
        var link = Path.Combine(data, name);
        // Creating a symbolic link fails if something already has that name, so the file from the
        // earlier flushes goes first.
        if (File.Exists(link)) File.Delete(link);
        File.CreateSymbolicLink(link, PreciousPath);

        var store = new KeyValueStore(data, fx.Log);
        var analytics = new FileAnalytics(data, fx.Log);
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("SessionCount", store.GetInt("SessionCount") + 1);
            store.Flush();
            analytics.GameStarted();
        }

        Assert.Equal(Precious, File.ReadAllText(PreciousPath));
        // A LinkTarget means the link itself is still there, not replaced by a regular file.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        // One warning for the link, and nothing else goes wrong.
        Assert.Single(fx.Warnings);
        Assert.Contains(link, fx.Warnings.Single());
        if (name == "save.json")
        {
            // The save is the link: nothing is read through it and nothing replaces it; the session plays from memory.
            Assert.False(store.Saves);
        }
        else
        {
            // The saved 3 plus three increments; a fresh store reads it from disk, which proves
            // that saving went on despite the link.
            Assert.Equal(6, new KeyValueStore(data, new GameLog()).GetInt("SessionCount"));
        }
    }

    [Fact]
    public async Task AFifoInPlaceOfTheSaveIsNotReadAndDoesNotHang()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = fx.SavePath;
        // Waits for mkfifo to exit, so that the FIFO exists before the store looks at the folder.
        using (var mkfifo = Process.Start("mkfifo", [fifo])) mkfifo!.WaitForExit();
        File.WriteAllText(fx.BackupPath, """{"version":1,"ints":{"SessionCount":4},"floats":{}}""");

        // Opening a FIFO for reading normally blocks until a writer comes. The load runs on its
        // own task so that such a hang fails the test after ten seconds instead of stalling the
        // run.
        var load = Task.Run(() => new KeyValueStore(fx.Folder, fx.Log));

        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        var store = await load;
        // The value comes from the backup, yet saving stays off, because a flush would have to
        // replace the FIFO.
        Assert.Equal(4, store.GetInt("SessionCount"));
        Assert.False(store.Saves);
        // The FIFO is not set aside as a broken save either.
        Assert.Empty(fx.BrokenFiles());
        Assert.Contains(fx.Warnings, w => w.Contains("special file", StringComparison.Ordinal));
    }

    public static TheoryData<string> FoldersInTheWay() => ["save.json.bak", "save.json.tmp"];

    [Theory]
    [MemberData(nameof(FoldersInTheWay))]
    public void AFolderUnderABackupOrTemporaryNameDoesNotStopSaving(string name)
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 1);
        store.Flush();
        // Made after the first flush, so the folder appears in the middle of a session that
        // already has a save.
        Directory.CreateDirectory(Path.Combine(fx.Folder, name));

        // Three flushes meet the folder, yet the backup case may warn only once in total.
        for (var i = 2; i <= 4; i++)
        {
            store.SetInt("SessionCount", i);
            store.Flush();
        }

        Assert.Equal(4, new KeyValueStore(fx.Folder, new GameLog()).GetInt("SessionCount"));
        Assert.True(Directory.Exists(Path.Combine(fx.Folder, name)));
        // A folder where the backup goes means no backup: said once. One where the old fixed temporary name was is no trouble at all.
        Assert.Equal(name.EndsWith(".bak", StringComparison.Ordinal) ? 1 : 0, fx.Warnings.Count());
    }

    [Fact]
    public void TemporaryFilesOfAKilledGameAreClearedAndAFreshOneIsLeftForItsWriter()
    {
        var stale = Path.Combine(fx.Folder, "save.json.4242-0badf00d.tmp");
        var legacy = fx.SavePath + ".tmp";
        var fresh = Path.Combine(fx.Folder, "save.json.4343-00c0ffee.tmp");
        foreach (var path in new[] { stale, legacy, fresh }) File.WriteAllText(path, "{\"version\":2,\"ints\":{\"Se");
        // Age decides for names with a writer's suffix: an hour old is cleared, while the one just
        // written may belong to a game still running. The plain .tmp name is just as new but is
        // cleared regardless.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        _ = new KeyValueStore(fx.Folder, fx.Log);

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(legacy));
        Assert.True(File.Exists(fresh));
        // The clean-up is silent: it logs nothing at all.
        Assert.Empty(fx.Lines);
    }

    public static TheoryData<string> Unreadable() => ["permission", "another user's file", "a read error mid-file"];

    /// <summary>
    /// Through an injected read failure, so it holds for every user: root may read a file of mode 000, so the
    /// real permission is also tried below where that means something.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ASaveThatCannotBeReadIsLeftAloneAndTheSessionPlaysFromMemory(string why)
    {
        const string Save = """{"version":1,"ints":{"SessionCount":9},"floats":{"Highscore":500}}""";
        const string Older = """{"version":1,"ints":{"SessionCount":8},"floats":{"Highscore":450}}""";
        File.WriteAllText(fx.SavePath, Save);
        File.WriteAllText(fx.BackupPath, Older);
        // Only the main save fails; the backup opens normally, so its survival below is not owed
        // to its being unreadable. The first two reasons fail at opening, the third partway
        // through reading.
        Func<string, Stream> openRead = path => path != fx.SavePath
            ? File.OpenRead(path)
            : why == "a read error mid-file"
                ? new FailingStream()
                : throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

        var store = new KeyValueStore(fx.Folder, fx.Log, null, openRead, clockMs: null);
        // Higher than both stored scores, so a save that did go through would change the file.
        store.SetFloat("Highscore", 600);
        store.Flush();
        // Close reports success even though this session writes nothing to disk.
        Assert.True(store.Close());

        Assert.Equal(Save, File.ReadAllText(fx.SavePath));
        Assert.Equal(Older, File.ReadAllText(fx.BackupPath));
        // A save that cannot be read is not judged broken, so neither file is renamed or set
        // aside; it may be perfectly good once it can be read again.
        Assert.Empty(fx.BrokenFiles());
        Assert.Empty(fx.BrokenFiles("save.json.bak"));
        Assert.False(store.Saves);
        Assert.Contains(fx.Warnings, w => w.Contains("without saving", StringComparison.Ordinal));
    }

    [NotAsRootFact]
    public void ASaveOfMode000IsLeftAlone()
    {
        if (OperatingSystem.IsWindows()) return;
        const string Save = """{"version":1,"ints":{"SessionCount":9},"floats":{"Highscore":500}}""";
        File.WriteAllText(fx.SavePath, Save);
        File.WriteAllText(fx.BackupPath, """{"version":1,"ints":{},"floats":{"Highscore":450}}""");
        // Takes away every permission, including the owner's, so an ordinary user's open is
        // denied.
        File.SetUnixFileMode(fx.SavePath, UnixFileMode.None);
        try
        {
            var store = new KeyValueStore(fx.Folder, fx.Log);
            store.SetFloat("Highscore", 600);
            store.Flush();

            Assert.False(store.Saves);
            Assert.Empty(fx.BrokenFiles());
        }
        finally
        {
            // Without its permissions back, the comparison below could not read the file.
            File.SetUnixFileMode(fx.SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Assert.Equal(Save, File.ReadAllText(fx.SavePath));
    }

    [Fact]
    public void AnAppendAfterALineCutOffStartsOnALineOfItsOwn()
    {
        var path = Path.Combine(fx.Folder, FileAnalytics.FileName);
        // One whole line, then a line cut off with no newline after it, as a game killed while
        // writing would leave.
        File.WriteAllText(path, "{\"event\":\"initialize\",\"utc\":\"2025-01-01T00:00:00Z\"}\n{\"event\":\"game_sta");

        new FileAnalytics(fx.Folder, fx.Log).GameStarted();

        var lines = File.ReadAllLines(path);
        // The whole line, the stump and the new event. Without a newline put in first, the event
        // would be glued to the stump and neither could be parsed.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"event\":\"game_sta", lines[1]);
        Assert.StartsWith("{\"event\":\"game_started\"", lines[2]);
    }

    [Fact]
    public void OneGameHoldsTheDataFolderUntilItLetsGo()
    {
        using (DataFolderLock.Acquire(fx.Folder, fromCommandLine: false))
        {
            // The lock also holds against a second attempt from the same process, and the message
            // names the folder.
            var second = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(fx.Folder, fromCommandLine: false));
            Assert.Contains(fx.Folder, second.Message);
        }

        // Succeeds only because leaving the using block above released the lock.
        using var again = DataFolderLock.Acquire(fx.Folder, fromCommandLine: false);
    }

    [Fact]
    public async Task TwoStoresWritingOneFolderNeverShowAnEmptyOrPartSave()
    {
        // Without the folder's lock (as in a test), two writers still each write through a temporary file of their own.
        var one = new KeyValueStore(fx.Folder, new GameLog());
        var two = new KeyValueStore(fx.Folder, new GameLog());
        using var stop = new CancellationTokenSource();
        var bad = 0;
        var reader = Task.Run(() =>
        {
            // Reads without pause while both writers work, to catch the save at a bad moment.
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var bytes = File.ReadAllBytes(fx.SavePath);
                    SaveFormat.Read(bytes);
                }
                catch (FileNotFoundException)
                {
                }
                catch (InvalidDataException)
                {
                    // Content that does not parse as a save counts; an empty or half-written file
                    // would land here.
                    Interlocked.Increment(ref bad);
                }
            }
        });
        var writers = new[] { one, two }.Select((store, n) => Task.Run(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                // Each writer has its own key and its own store. Which store's save is left at the
                // end is not checked, only that each one seen was whole.
                store.SetInt("Writer" + n, i);
                store.Flush();
            }
        })).ToArray();
        await Task.WhenAll(writers);
        // Stopped only after both writers are done, so reading spans all 600 flushes. Awaiting the
        // reader then makes the count final and brings out any exception it did not catch.
        await stop.CancelAsync();
        await reader;

        Assert.Equal(0, bad);
        // Every temporary file was renamed or removed, so none is left behind.
        Assert.Empty(Directory.GetFiles(fx.Folder, SafeFile.TempPattern(KeyValueStore.FileName)));
    }

    /// <summary>
    /// A save that opens well and then breaks: the reader gets a few good bytes before the error.
    /// </summary>
    private sealed class FailingStream : MemoryStream
    {
        public FailingStream()
            : base(Encoding.UTF8.GetBytes("{\"version\":1,"))
        {
        }

        /// <summary>
        /// The first read hands out at most 5 bytes, which moves Position to 5; the next finds 5
        /// &gt; 4 and throws. Classes derived from MemoryStream have their span reads and CopyTo
        /// routed through this override, so those fail in the same way.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) =>
            Position > 4 ? throw new IOException("Input/output error") : base.Read(buffer, offset, Math.Min(count, 5));
    }
}

/// <summary>A test of file permissions: root reads and writes past them, so there it is skipped (an injected failure covers it).</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is set, so the choice is made when the attribute is
    /// built, before the test body runs.
    /// </summary>
    public NotAsRootFactAttribute()
    {
        // Windows is left out too, since Unix file modes cannot be set there.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            Skip = "root reads a file of mode 000 anyway; the injected read failure covers this case";
    }
}
