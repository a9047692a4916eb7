/*
 * Puts damaged, half-written or unreachable files in front of KeyValueStore and checks what it
 * recovers. On opening, an unreadable save is moved aside under a new name with a warning, then
 * the backup is tried, and if that fails too the store starts empty. The tests write the save,
 * backup or temporary file by hand, open a store, and then usually flush again to show that it
 * still works. Write failures are tested the same way, with a clock the test controls.
 */
using System.Text;
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

/// <summary>Damaged saves, crashes in the middle of a write, and folders that cannot be written.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// Its keys appear in none of the damaged saves, so reading 5 and 2.5 proves that the values
    /// came from the backup. It also shows that a version 1 file without a checksum is still
    /// accepted.
    /// </summary>
    private const string GoodBackup = """{"version":1,"ints":{"FromBackup":5},"floats":{"Best":2.5}}""";

    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Pairs every damage with and without a backup: 18 names give 36 cases. Names are passed
    /// instead of bytes, which keeps the test titles readable.
    /// </summary>
    public static TheoryData<string, bool> DamagedSaves()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in DamagedNames)
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    /// <summary>
    /// Each name needs an arm in Damaged, which throws for one it does not know.
    /// </summary>
    private static readonly string[] DamagedNames =
    [
        "empty", "truncated", "garbage", "array", "null", "wrong types", "ints is a list", "int too large",
        "float too large", "no version", "newer version", "huge", "not UTF-8 in a key", "not UTF-8 in a value",
        "checksum mismatch", "no checksum", "version 1 with a checksum", "unknown field",
    ];

    /// <summary>
    /// Builds the bytes for one kind of damage. The number cases go just past their type:
    /// 3000000000 is above int.MaxValue (2147483647) and 1e39 is above float.MaxValue (about
    /// 3.4e38). The two cases made by Replace rely on the writer putting a space after the colon;
    /// if that layout changes, Replace alters nothing, the save loads cleanly and the test fails
    /// for want of a warning.
    /// </summary>
    private static byte[] Damaged(string name) => name switch
    {
        "empty" => [],
        "truncated" => Encoding.UTF8.GetBytes("""{"version":1,"ints":{"SessionCount":3},"flo"""),
        "garbage" => [0xff, 0xfe, 0x00, 0x13, 0x37, 0x80, 0xc3, 0x28, 0x7b],
        "array" => Encoding.UTF8.GetBytes("""[{"version":1,"ints":{},"floats":{}}]"""),
        "null" => Encoding.UTF8.GetBytes("null"),
        "wrong types" => Encoding.UTF8.GetBytes("""{"version":1,"ints":{"SessionCount":"three"},"floats":{"Highscore":true}}"""),
        "ints is a list" => Encoding.UTF8.GetBytes("""{"version":1,"ints":[3],"floats":{}}"""),
        "int too large" => Encoding.UTF8.GetBytes("""{"version":1,"ints":{"SessionCount":3000000000},"floats":{}}"""),
        "float too large" => Encoding.UTF8.GetBytes("""{"version":1,"ints":{},"floats":{"Highscore":1e39}}"""),
        "no version" => Encoding.UTF8.GetBytes("""{"ints":{"SessionCount":3},"floats":{}}"""),
        "newer version" => Encoding.UTF8.GetBytes("""{"version":3,"ints":{"SessionCount":3},"floats":{}}"""),
        // Well-formed JSON, but far larger than any save this game writes.
        "huge" => Encoding.UTF8.GetBytes("""{"version":1,"ints":{},"floats":{}}""" + new string(' ', 1100 * 1024)),
        // One byte that is not UTF-8, where a key's name should be.
        "not UTF-8 in a key" => [.. "{\"version\":1,\"ints\":{\""u8, 0xff, .. "\":1},\"floats\":{}}"u8],
        "not UTF-8 in a value" => [.. "{\"version\":1,\"ints\":{},\"floats\":{\"Best\":\""u8, 0xc3, 0x28, .. "\"}}"u8],
        // A value changed after the save was written: the checksum no longer matches.
        "checksum mismatch" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(GoodSaveV2()).Replace("\"SessionCount\": 3", "\"SessionCount\": 4", StringComparison.Ordinal)),
        "no checksum" => Encoding.UTF8.GetBytes("""{"version":2,"ints":{"SessionCount":3},"floats":{}}"""),
        "version 1 with a checksum" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(GoodSaveV2()).Replace("\"version\": 2", "\"version\": 1", StringComparison.Ordinal)),
        "unknown field" => Encoding.UTF8.GetBytes("""{"version":1,"ints":{},"floats":{},"extra":1}"""),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>A whole save as this game writes it: SessionCount 3.</summary>
    private static byte[] GoodSaveV2()
    {
        // Uses a folder and log of its own, so that making the sample leaves no files or warnings
        // in the fixture under test.
        var folder = Directory.CreateTempSubdirectory("tandem-good-save-").FullName;
        try
        {
            var store = new KeyValueStore(folder, new GameLog());
            store.SetInt("SessionCount", 3);
            store.Flush();
            return File.ReadAllBytes(Path.Combine(folder, KeyValueStore.FileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void ADamagedSaveIsMovedAsideWithOneWarning(string damage, bool withBackup)
    {
        var original = Damaged(damage);
        File.WriteAllBytes(fx.SavePath, original);
        if (withBackup) File.WriteAllText(fx.BackupPath, GoodBackup);

        var store = new KeyValueStore(fx.Folder, fx.Log);

        // One warning in total, whether or not a backup was there to take over.
        var warning = Assert.Single(fx.Warnings);
        Assert.Contains(fx.SavePath, warning);
        var broken = Assert.Single(fx.BrokenFiles());
        Assert.Contains(Path.GetFileName(broken), warning);
        // The damaged file is kept unchanged, so its contents can still be examined.
        Assert.Equal(original, File.ReadAllBytes(broken));
        Assert.False(File.Exists(fx.SavePath));
        // Nothing is salvaged from a damaged save, even where, as in the checksum case, its
        // SessionCount could be parsed.
        Assert.False(store.HasKey("SessionCount"));
        Assert.Equal(withBackup ? 5 : 0, store.GetInt("FromBackup"));
        Assert.Equal(withBackup ? 2.5f : 0f, store.GetFloat("Best"));

        // Later saves never touch the damaged copy.
        store.SetInt("SessionCount", 1);
        store.Flush();
        // The second save replaces the first, so the step that makes a backup is run as well.
        store.SetInt("SessionCount", 2);
        store.Flush();
        Assert.Equal(original, File.ReadAllBytes(broken));
        Assert.Equal(2, new KeyValueStore(fx.Folder, fx.Log).GetInt("SessionCount"));
        // Still only the first warning: the reopened store found a clean save.
        Assert.Single(fx.Warnings);
    }

    [Fact]
    public void ADamagedBackupIsMovedAsideTooAndTheStoreStartsFresh()
    {
        // The save is cut-off JSON, while the backup is valid JSON of the wrong shape. Both must
        // be refused.
        File.WriteAllText(fx.SavePath, "{");
        File.WriteAllText(fx.BackupPath, "[]");

        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 1);
        store.Flush();
        store.SetInt("SessionCount", 2);
        store.Flush();

        // One warning for each of the two files; the later saves add none.
        Assert.Equal(2, fx.Warnings.Count());
        Assert.Equal("{", File.ReadAllText(Assert.Single(fx.BrokenFiles())));
        Assert.Equal("[]", File.ReadAllText(Assert.Single(fx.BrokenFiles("save.json.bak"))));
    }

    [Fact]
    public void BrokenCopiesFromTheSameSecondDoNotReplaceEachOther()
    {
        // The loop runs fast enough that the moves will usually share a time stamp, so a name made
        // from the second alone would overwrite an earlier copy.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(fx.SavePath, "broken " + i);
            _ = new KeyValueStore(fx.Folder, fx.Log);
        }

        var contents = fx.BrokenFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], contents);
    }

    [Fact]
    public void ACrashBeforeTheRenameLosesNothingThatWasFlushed()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 3);
        store.Flush();
        // The next write died halfway through its temporary file.
        File.WriteAllText(fx.SavePath + ".tmp", """{"version":1,"ints":{"Sess""");

        // The leftover temporary file must be neither loaded nor reported, and the Flush below
        // must get past it.
        var reopened = new KeyValueStore(fx.Folder, fx.Log);

        Assert.Equal(3, reopened.GetInt("SessionCount"));
        Assert.Empty(fx.Warnings);
        reopened.SetInt("SessionCount", 4);
        reopened.Flush();
        Assert.Equal(4, new KeyValueStore(fx.Folder, fx.Log).GetInt("SessionCount"));
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void ACrashWithOnlyTheBackupLeftLoadsTheBackup()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 3);
        store.SetFloat("Highscore", 19.8375f);
        store.Flush();
        // The save had become the backup and the complete temporary file was never renamed.
        File.Move(fx.SavePath, fx.BackupPath);
        File.WriteAllText(fx.SavePath + ".tmp", "");

        var reopened = new KeyValueStore(fx.Folder, fx.Log);

        Assert.Equal(3, reopened.GetInt("SessionCount"));
        Assert.Equal(19.8375f, reopened.GetFloat("Highscore"));
        Assert.Empty(fx.Warnings);
        // The switch to the backup is logged, but not as a warning, since no file was damaged.
        Assert.Contains(fx.Lines, l => l.Line.Contains("backup", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedLeavesAStoreInMemory()
    {
        // A file in place of the parent folder makes creating "save-here" fail. The store must
        // then act like one opened with a null folder: values are kept, FilePath is null and Flush
        // does not throw.
        var blocker = Path.Combine(fx.Folder, "a-file");
        File.WriteAllText(blocker, "");

        var store = new KeyValueStore(Path.Combine(blocker, "save-here"), fx.Log);
        store.SetInt("SessionCount", 3);
        store.Flush();

        Assert.Equal(3, store.GetInt("SessionCount"));
        Assert.Null(store.FilePath);
        Assert.Single(fx.Warnings);
    }

    [Fact]
    public void AFailedWriteWarnsOnceKeepsTheValuesAndRecovers()
    {
        // The store reads its time from this variable, so the test can pass the retry pauses
        // without sleeping.
        var now = 0L;
        var store = new KeyValueStore(fx.Folder, fx.Log, null, openRead: null, clockMs: () => now);
        // A file where the data folder should be makes every write fail.
        var away = fx.Folder + "-away";
        Directory.Move(fx.Folder, away);
        File.WriteAllText(fx.Folder, "");

        for (var i = 1; i <= 3; i++)
        {
            store.SetInt("SessionCount", i);
            store.Flush();
            // Moves past the longest pause, so that every Flush really tries to write. Otherwise
            // the single warning below could simply mean that there had been a single attempt.
            now += KeyValueStore.MaxRetryMs;
        }

        Assert.Single(fx.Warnings);
        Assert.Equal(3, store.GetInt("SessionCount"));

        // The file must go first, because a folder cannot be moved onto an existing path. The
        // clock was already advanced after the third failure, so the next Flush is due to try
        // again.
        File.Delete(fx.Folder);
        Directory.Move(away, fx.Folder);
        // No new change is needed: the pending write is tried again once its pause is over.
        store.Flush();
        Assert.Equal(3, new KeyValueStore(fx.Folder, fx.Log).GetInt("SessionCount"));
    }
}
