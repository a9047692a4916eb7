/*
 * Covers the normal life of KeyValueStore: typed reads, flushing to the save file, reloading, and
 * deleting. Set calls change memory, Flush writes the save, and a second store opened on the same
 * folder plays the part of a restart. The fixture supplies the folder, the log and the expected
 * paths, and several tests end by checking that no warning was logged, since a value could also
 * come back by way of a recovery.
 */
using System.Text.Json;
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void AbsentKeysAndTypeMismatchesReadZero()
    {
        // A null folder gives a store that lives in memory only, which is why FilePath is null
        // below.
        var store = new KeyValueStore(null, fx.Log);
        store.SetInt("SessionCount", 3);
        store.SetFloat("Highscore", 120.5f);

        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal(0f, store.GetFloat("Missing"));
        Assert.False(store.HasKey("Missing"));
        // The types are not converted into each other: the int 3 reads as 0 when asked for as a
        // float, though HasKey still finds the key.
        Assert.Equal(0f, store.GetFloat("SessionCount"));
        Assert.Equal(0, store.GetInt("Highscore"));
        Assert.True(store.HasKey("SessionCount"));
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void SettingTheOtherTypeReplacesTheKeyAndSurvivesARestart()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("Key", 7);
        // A key has one type at a time. Were the old int 7 left beside the float 2.5, GetInt would
        // still return 7 after the restart.
        store.SetFloat("Key", 2.5f);
        store.SetFloat("Other", 1f);
        store.SetInt("Other", 9);
        store.Flush();

        var reopened = new KeyValueStore(fx.Folder, fx.Log);
        Assert.Equal(0, reopened.GetInt("Key"));
        Assert.Equal(2.5f, reopened.GetFloat("Key"));
        Assert.Equal(9, reopened.GetInt("Other"));
        Assert.Equal(0f, reopened.GetFloat("Other"));
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void FlushedValuesSurviveARestartAndUnflushedOnesDoNot()
    {
        var store = KeyValueStore.Open(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 3);
        store.SetFloat("Highscore", 120f);
        store.Flush();
        // Set after the last Flush, so it exists only in the first store's memory and must be
        // missing from the reopened one.
        store.SetInt("NotFlushed", 1);

        var reopened = new KeyValueStore(fx.Folder, fx.Log);
        Assert.Equal(fx.SavePath, reopened.FilePath);
        Assert.Equal(3, reopened.GetInt("SessionCount"));
        Assert.Equal(120f, reopened.GetFloat("Highscore"));
        Assert.False(reopened.HasKey("NotFlushed"));
    }

    [Fact]
    public void TheSaveIsVersionedJsonWithIntsAndFloats()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 3);
        store.SetFloat("Highscore", 120f);
        store.Flush();

        using var json = JsonDocument.Parse(File.ReadAllBytes(fx.SavePath));
        // These names and the version are the contract with saves already on disk; changing them
        // needs a matching change in the reader.
        Assert.Equal(2, json.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(64, json.RootElement.GetProperty("checksum").GetString()!.Length);
        Assert.Equal(3, json.RootElement.GetProperty("ints").GetProperty("SessionCount").GetInt32());
        Assert.Equal(120f, json.RootElement.GetProperty("floats").GetProperty("Highscore").GetSingle());
    }

    [Fact]
    public void FlushWritesNothingWhenNothingChanged()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        // A new store has nothing pending, so flushing it must not create an empty save.
        store.Flush();
        Assert.False(File.Exists(fx.SavePath));

        store.SetInt("SessionCount", 3);
        store.SetFloat("Highscore", 19.8375f);
        store.Flush();
        var bytes = File.ReadAllBytes(fx.SavePath);
        // An old time stamp shows any rewrite: a replaced file carries the time of the write.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(fx.SavePath, old);

        // Two ways of having nothing to write: no Set call at all, and Set calls that repeat the
        // stored values.
        store.Flush();
        store.SetInt("SessionCount", 3);
        store.SetFloat("Highscore", 19.8375f);
        store.Flush();

        Assert.Equal(old, File.GetLastWriteTimeUtc(fx.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(fx.SavePath));
        // The first save had no earlier file to keep, so a backup here would mean that a needless
        // second write took place.
        Assert.False(File.Exists(fx.BackupPath));

        store.SetInt("SessionCount", 4);
        store.Flush();
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(fx.SavePath));
        // The backup is the save as it was before the last write, byte for byte: SessionCount 3
        // while the save holds 4.
        Assert.Equal(bytes, File.ReadAllBytes(fx.BackupPath));
    }

    [Fact]
    public void DeleteAllRemovesEveryKeyTheSaveAndItsBackup()
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("SessionCount", 1);
        store.Flush();
        // A backup appears only when a save replaces an earlier one, so two different values must
        // be flushed before there is one to delete.
        store.SetInt("SessionCount", 2);
        store.Flush();
        Assert.True(File.Exists(fx.BackupPath));

        store.DeleteAll();

        Assert.False(store.HasKey("SessionCount"));
        Assert.False(File.Exists(fx.SavePath));
        Assert.False(File.Exists(fx.BackupPath));
        // Flushing after the delete must not bring the old keys back from memory.
        store.Flush();
        Assert.False(new KeyValueStore(fx.Folder, fx.Log).HasKey("SessionCount"));

        // The store keeps working after a delete: the next save starts a new file with no backup.
        store.SetInt("SessionCount", 5);
        store.Flush();
        Assert.Equal(5, new KeyValueStore(fx.Folder, fx.Log).GetInt("SessionCount"));
        Assert.False(File.Exists(fx.BackupPath));
        Assert.Empty(fx.Warnings);
    }

    /// <summary>
    /// Passes floats as their bit patterns, so that each case names one exact value. NaN and the
    /// infinities are included because JSON has no number form for them, and float.Epsilon because
    /// it is the smallest positive value and easily lost in rounding.
    /// </summary>
    public static TheoryData<int> FloatBits()
    {
        var bits = new TheoryData<int>();
        float[] values =
        [
            0.1f, 1e-30f, float.MaxValue, float.MinValue, 19.8375f, float.Epsilon, 1f / 3f, 16777215f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        foreach (var value in values) bits.Add(BitConverter.SingleToInt32Bits(value));
        // Negative zero spelled by its bits, in case the compiler folds -0f to 0.
        bits.Add(unchecked((int)0x80000000));
        return bits;
    }

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void FloatsRoundTripBitExactly(int bits)
    {
        var value = BitConverter.Int32BitsToSingle(bits);
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetFloat("Value", value);
        store.Flush();

        var read = new KeyValueStore(fx.Folder, fx.Log).GetFloat("Value");

        // Compares bits, since float equality takes 0 and negative zero for the same and cannot
        // tell one NaN from another.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
        Assert.Empty(fx.Warnings);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void IntsRoundTripAtTheirLimits(int value)
    {
        var store = new KeyValueStore(fx.Folder, fx.Log);
        store.SetInt("Value", value);
        // Quotes must be escaped in JSON and the last two characters lie outside ASCII, so this
        // key tests the writing and reading of names as well.
        store.SetInt("Odd key \"with\" quotes \u00e9\u4e2d", value);
        store.Flush();

        var reopened = new KeyValueStore(fx.Folder, fx.Log);
        Assert.Equal(value, reopened.GetInt("Value"));
        Assert.Equal(value, reopened.GetInt("Odd key \"with\" quotes \u00e9\u4e2d"));
        Assert.True(reopened.HasKey("Value"));
    }
}
