/*
 * Records one short bot run per test case into a temporary data folder, then replays that tape or
 * an altered copy of it and checks the exit code and error lines. xUnit builds a new instance of
 * the class for each case, so the constructor records afresh and Dispose removes the folder
 * afterwards. Altered copies are written to the root of the data folder, and the recorded tape
 * itself is only read.
 */
using Tandem.Game.Headless;
using Tandem.Game.Replay;

namespace Tandem.Game.Tests.Replay;

/// <summary>
/// A replay that cannot be played (another version's, damaged, cut short, not a replay at all, missing) ends in
/// one line and exit code 2 and prints no report; one that plays but ends otherwise than its recording says so
/// in one line and exits 1; and playing a replay leaves the data folder it lies in exactly as it was.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly RecordedRun folder = new();
    private readonly string tape;

    public ReplayFileTests()
    {
        folder.Sim(new SimOptions { Seed = 4, Bot = "dodger", Seconds = 20f });
        // One run must leave exactly one tape; if recording breaks, every case here fails at this
        // point.
        tape = Assert.Single(folder.Tapes());
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The first value picks the damage in the switch, the second is a fragment the single error
    /// line must contain. "missing" has no switch case on purpose of its meaning: nothing is
    /// written, so the path does not exist.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "another version", "was recorded by Tandem 0.0.1" },
        { "a flipped byte", "is damaged" },
        { "cut short", "is cut short" },
        { "a few bytes cut off", "is cut short" },
        { "not a replay", "is not a Tandem replay" },
        { "missing", "cannot read" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AFileThatCannotBePlayedIsOneLineAndExitCode2(string damage, string says)
    {
        var bytes = File.ReadAllBytes(tape);
        var path = Path.Combine(folder.Folder, "broken" + RunTapeFile.Extension);
        switch (damage)
        {
            case "another version":
                var other = RunTapeFile.Read(tape);
                // Writing the tape back through RunTapeFile keeps it well formed, so the version
                // is what gets it refused.
                other.GameVersion = "0.0.1";
                File.WriteAllBytes(path, RunTapeFile.Write(other));
                break;
            case "a flipped byte":
                // XOR with 0x40 flips one bit, so the byte is sure to change while the file keeps
                // its length.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "a few bytes cut off":
                File.WriteAllBytes(path, bytes[..^3]);
                break;
            case "not a replay":
                File.WriteAllText(path, "{\"score\": 12345}\n");
                break;
        }

        var (code, output, errors) = RecordedRun.Replay(path);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains(says, Assert.Single(errors));
    }

    [Fact]
    public void AReplayThatEndsOtherwiseThanItsRecordingSaysSo()
    {
        var changed = RunTapeFile.Read(tape);
        // Only the stored score moves, by one, so the tape still loads and plays through before
        // the mismatch is found.
        changed.Result = changed.Result with { Score = changed.Result.Score + 1 };
        var path = Path.Combine(folder.Folder, "changed" + RunTapeFile.Extension);
        File.WriteAllBytes(path, RunTapeFile.Write(changed));

        var (code, _, errors) = RecordedRun.Replay(path);
        Assert.Equal(1, code);
        Assert.Contains("ended differently from the recording", Assert.Single(errors));
    }

    [Fact]
    public void AReplayLeavesTheDataFolderByteForByte()
    {
        var before = Snapshot(folder.Folder);
        var (code, _, errors) = RecordedRun.Replay(tape);
        Assert.True(code == 0, string.Join('\n', errors));
        Assert.Equal(before, Snapshot(folder.Folder));
        // Shows the comparison had the run's save file to cover.
        Assert.Contains("save.json", before.Keys);
    }

    /// <summary>
    /// Maps each file's relative path to its bytes in hex plus its last write time, so rewriting a
    /// file with identical content still counts as a change.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string root) =>
        new(Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToHexString(File.ReadAllBytes(f)) + "@" + File.GetLastWriteTimeUtc(f).Ticks),
            StringComparer.Ordinal);
}
