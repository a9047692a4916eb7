/*
 * Checks that clips written by `SoundCache` come back exactly as they were, and that a file which
 * is damaged, cut short or made for other clips loads as null instead of throwing. Most tests go
 * through `Save` and `TryLoad` in a temporary folder. The damage tests take the bytes of a good
 * cache from `Bytes`, spoil them, and put them on disk with `WriteRaw`. Other tests cover which
 * neighbouring files are cleared and which must survive.
 */
using Tandem.Engine.Audio;
using Tandem.Game.Sounds;

namespace Tandem.Game.Tests.Sound;

/// <summary>The sounds kept on disk: read back exactly, and never trusted when the file is not whole.</summary>
public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// Matched by index with `Clips`; the order counts, since a cache read with the paths swapped
    /// must be refused.
    /// </summary>
    private static readonly string[] Paths = ["Sounds & Music/One", "Sounds & Music/Sounds/Two", "Sounds & Music/Empty"];
    /// <summary>
    /// Shared by all the tests, so none may change them. The last clip has no samples, which makes
    /// a zero-length entry part of each round trip.
    /// </summary>
    private static readonly SampleBuffer[] Clips = [new([0.5f, -0.25f, 0.125f]), new([.. Enumerable.Range(0, 1001).Select(i => MathF.Sin(i * 0.1f))]), new(0)];

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tandem-sound-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test case. The check is needed because the in-memory round trip never
    /// creates the folder, and deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Saved_clips_read_back_bit_for_bit_and_replace_what_other_builds_left()
    {
        var file = SoundCache.FileIn(folder);
        var stale = Path.Combine(folder, "cache", "sounds-0000000000000000.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "an older build's sounds");
        // A half-written file from a launch that quit long ago goes; one another launch is writing now stays.
        var abandoned = stale + ".41.tmp";
        File.WriteAllText(abandoned, "half");
        // Age is what sets this file apart from the one still being written: both are temporary
        // files with the same kind of name.
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-1));
        var writing = stale + ".42.tmp";
        File.WriteAllText(writing, "half");

        SoundCache.Save(file, Paths, Clips);
        var loaded = SoundCache.TryLoad(file, Paths);

        Assert.NotNull(loaded);
        for (var i = 0; i < Clips.Length; i++) Assert.Equal(Clips[i], loaded[i]);
        // Both sides are sorted because the file system promises no order. The exact match also
        // proves that the stale cache and the abandoned file are gone.
        Assert.Equal(new[] { file, writing }.Order(), Directory.GetFiles(Path.GetDirectoryName(file)!).Order());
    }

    [Fact]
    public void A_cache_link_to_another_folder_is_never_written_into_or_cleared()
    {
        var elsewhere = Path.Combine(folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // Named like a cache file, so a clean-up that followed the link would take it for a stale
        // one.
        var theirs = Path.Combine(elsewhere, "sounds-theirs.bin");
        File.WriteAllText(theirs, "not the game's");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        Directory.CreateSymbolicLink(Path.Combine(data, "cache"), elsewhere);
        var file = SoundCache.FileIn(data);

        SoundCache.Save(file, Paths, Clips);

        Assert.Null(SoundCache.TryLoad(file, Paths));
        Assert.Equal([theirs], Directory.GetFiles(elsewhere));
        Assert.Equal("not the game's", File.ReadAllText(theirs));
    }

    [Fact]
    public void A_launch_that_reads_the_cache_clears_temporary_files_left_by_interrupted_ones()
    {
        var file = SoundCache.FileIn(folder);
        SoundCache.Save(file, Paths, Clips);
        var abandoned = file + ".77-0badf00d.tmp";
        File.WriteAllText(abandoned, "half");
        // Aged only after `Save` has finished, so it is the load below that has to clear it.
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-1));

        Assert.NotNull(SoundCache.TryLoad(file, Paths));
        Assert.False(File.Exists(abandoned));
    }

    [Fact]
    public void The_real_set_survives_the_round_trip()
    {
        var clips = GameSounds.Paths.Select(p => new SampleBuffer(SoundMeasure.Clip(p).Samples)).ToArray();
        using var stream = new MemoryStream();
        SoundCache.Write(stream, GameSounds.Paths, clips);
        // Writing leaves the position at the end, and reading starts from wherever the stream
        // stands.
        stream.Position = 0;

        var loaded = SoundCache.Read(stream, GameSounds.Paths);

        Assert.NotNull(loaded);
        for (var i = 0; i < clips.Length; i++) Assert.True(clips[i].Span.SequenceEqual(loaded[i].Span), GameSounds.Paths[i]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(40)]
    [InlineData(-9)]
    [InlineData(-1)]
    public void A_cut_short_file_is_ignored(int keep)
    {
        var bytes = Bytes();
        // A negative number counts back from the end: -1 drops just the last byte, while 0 leaves
        // an empty file.
        var file = WriteRaw(bytes[..(keep >= 0 ? keep : bytes.Length + keep)]);
        Assert.Null(SoundCache.TryLoad(file, Paths));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(-200)]
    [InlineData(-2)]
    public void A_file_with_any_byte_changed_is_ignored(int at)
    {
        var bytes = Bytes();
        // Flipping one bit always gives a different byte, whatever was there before.
        bytes[at >= 0 ? at : bytes.Length + at] ^= 0x10;
        Assert.Null(SoundCache.TryLoad(WriteRaw(bytes), Paths));
    }

    [Fact]
    public void A_header_claiming_a_huge_clip_is_ignored_without_making_it()
    {
        var bytes = Bytes();
        // The first clip's sample count sits after the prefix, the count and its path.
        var at = 8 + 4 + 4 + System.Text.Encoding.UTF8.GetByteCount(Paths[0]);
        // At four bytes a sample this claims about 8 GB, far more than the file holds.
        BitConverter.TryWriteBytes(bytes.AsSpan(at), int.MaxValue);
        Assert.Null(SoundCache.TryLoad(WriteRaw(bytes), Paths));
    }

    [Fact]
    public void A_cache_of_other_clips_a_missing_file_or_a_folder_in_its_place_is_ignored()
    {
        var file = WriteRaw(Bytes());
        // The right clips in the wrong order are refused, and so is a shorter list that matches as
        // far as it goes.
        Assert.Null(SoundCache.TryLoad(file, [Paths[1], Paths[0], Paths[2]]));
        Assert.Null(SoundCache.TryLoad(file, Paths[..2]));
        Assert.Null(SoundCache.TryLoad(Path.Combine(folder, "absent.bin"), Paths));
        var directory = Path.Combine(folder, "a-folder.bin");
        Directory.CreateDirectory(directory);
        Assert.Null(SoundCache.TryLoad(directory, Paths));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_dropped_quietly()
    {
        // A file where the cache folder should be: the folder cannot be made.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "cache"), "not a folder");
        var file = SoundCache.FileIn(folder);

        // There is no assertion on this call: an exception escaping from it would fail the test.
        SoundCache.Save(file, Paths, Clips);

        Assert.Null(SoundCache.TryLoad(file, Paths));
    }

    private static byte[] Bytes()
    {
        using var stream = new MemoryStream();
        SoundCache.Write(stream, Paths, Clips);
        return stream.ToArray();
    }

    private string WriteRaw(byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "sounds-test.bin");
        File.WriteAllBytes(file, bytes);
        return file;
    }
}
