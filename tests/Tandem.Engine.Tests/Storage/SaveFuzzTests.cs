using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

/// <summary>
/// A whole save with every kind of value, damaged one bit or one byte at a time: each damaged copy either
/// loads exactly the values that were written, or is found damaged (and the backup is used). No damage may
/// change a value quietly, lose a key, or make the loader throw anything else.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static (byte[] Bytes, KeyValueStore Written) WriteSave(string folder)
    {
        var store = new KeyValueStore(folder, new GameLog());
        store.SetInt("SessionCount", 12);
        store.SetInt("CurrentLevel", 7);
        store.SetInt("TotalCollected", 4321);
        store.SetInt("TutorialCheck", 1);
        store.SetFloat("Highscore", 19837.5f);
        store.SetFloat("LevelProgress", 0.4375f);
        store.SetFloat("XpRequired", 26.45f);
        store.SetFloat("NotANumber", float.NaN);
        store.SetInt("Ünïcode ключ", -3);
        store.Flush();
        return (File.ReadAllBytes(Path.Combine(folder, KeyValueStore.FileName)), store);
    }

    private static readonly string[] Keys =
        ["SessionCount", "CurrentLevel", "TotalCollected", "TutorialCheck", "Highscore", "LevelProgress", "XpRequired", "NotANumber", "Ünïcode ключ"];

    public static TheoryData<string> Damages() => ["every single bit flip", "5000 random byte changes"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void EveryDamagedCopyLoadsTheSameOrIsDamaged(string damage)
    {
        var (good, _) = WriteSave(fx.Folder);
        var (expectedInts, expectedFloats) = SaveFormat.Read(good);
        var random = new Random(1812);
        var same = 0;
        var damaged = 0;
        foreach (var copy in Copies(good, damage, random))
        {
            try
            {
                var (ints, floats) = SaveFormat.Read(copy);
                Assert.Equal(expectedInts, ints);
                Assert.Equal(expectedFloats.Keys.Order(), floats.Keys.Order());
                foreach (var (key, value) in expectedFloats)
                    Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(floats[key]));
                same++;
            }
            catch (InvalidDataException)
            {
                damaged++;
            }
        }

        // Most damage is found; what is not found is in the spacing and changes nothing that was saved.
        Assert.True(damaged > same, $"{damaged} damaged, {same} loaded the same");
    }

    [Fact]
    public void ThroughTheStoreADamagedCopyFallsBackToTheBackupWithoutAnException()
    {
        var (good, _) = WriteSave(fx.Folder);
        var backup = File.ReadAllBytes(fx.SavePath);
        var random = new Random(77);
        for (var round = 0; round < 300; round++)
        {
            var copy = (byte[])good.Clone();
            if (round % 2 == 0) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            else copy[random.Next(copy.Length)] = (byte)random.Next(256);
            foreach (var broken in fx.BrokenFiles()) File.Delete(broken);
            File.WriteAllBytes(fx.SavePath, copy);
            File.WriteAllBytes(fx.BackupPath, backup);
            var lines = new List<string>();
            var log = new GameLog();
            log.AddSink((_, line) => lines.Add(line));

            var store = new KeyValueStore(fx.Folder, log);

            // Either way, every value reads as it was written: from the save itself, or from the backup.
            foreach (var key in Keys) Assert.True(store.HasKey(key), $"round {round}: lost {key}; {string.Join(" / ", lines)}");
            Assert.Equal(12, store.GetInt("SessionCount"));
            Assert.Equal(19837.5f, store.GetFloat("Highscore"));
            Assert.Equal(File.Exists(fx.SavePath), fx.BrokenFiles().Length == 0);
        }
    }

    private static IEnumerable<byte[]> Copies(byte[] good, string damage, Random random)
    {
        if (damage == "every single bit flip")
        {
            for (var bit = 0; bit < good.Length * 8; bit++)
            {
                var copy = (byte[])good.Clone();
                copy[bit / 8] ^= (byte)(1 << (bit % 8));
                yield return copy;
            }

            yield break;
        }

        for (var i = 0; i < 5000; i++)
        {
            var copy = (byte[])good.Clone();
            var at = random.Next(copy.Length);
            var value = (byte)random.Next(256);
            if (value == copy[at]) value ^= 0x40;
            copy[at] = value;
            yield return copy;
        }
    }
}
