using System.Runtime.InteropServices;
using System.Text;

namespace Tandem.Game.Sounds;

/// <summary>
/// The made clips kept on disk, so that every launch after the first reads them (a few milliseconds)
/// instead of making them again (a quarter of a second). The file is named after the build of the game
/// and the engine that made it, so any change to either makes new sounds; a file that is missing, short,
/// damaged or not for these clips is ignored, and the caller makes the clips and saves them over it.
/// <para>
/// Layout: "TSND" and the header's length; the header (the clip count, then for each clip its path as
/// length and UTF-8 bytes, and its sample count); every clip's samples as 32-bit floats; and a 64-bit
/// checksum of all that came before. Samples are read straight into the clips' own buffers.
/// </para>
/// </summary>
internal static class SoundCache
{
    private const int MaxHeaderBytes = 64 * 1024;
    private const int PrefixBytes = 8;
    private const int ChecksumBytes = 8;
    private static readonly byte[] Magic = "TSND"u8.ToArray();
    private static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(10);

    /// <summary>A real folder (not a link to one elsewhere) is the only place the cache is read from or written to.</summary>
    private static bool IsOwnFolder(string folder) => FileFacts.Of(folder).Kind == FileKind.Directory;

    /// <summary>Where the cache for this build lives under <paramref name="dataFolder"/>.</summary>
    public static string FileIn(string dataFolder) => Path.Combine(dataFolder, "cache", $"sounds-{BuildStamp()}.bin");

    /// <summary>The clips' samples in the order of <paramref name="paths"/>, or null when the file cannot give exactly those.</summary>
    public static SampleBuffer[]? TryLoad(string file, IReadOnlyList<string> paths)
    {
        try
        {
            var folder = Path.GetDirectoryName(file)!;
            if (!IsOwnFolder(folder)) return null;
            // Temporary files of launches that quit mid-write are cleared here too, not only after a save.
            SafeFile.DeleteStale(folder, "sounds-*" + SafeFile.TempSuffix, StaleTemp);
            if (FileFacts.Of(file).Kind != FileKind.Regular) return null;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            return Read(stream, paths);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the clips through a temporary file renamed into place, so a reader never sees half a cache,
    /// and removes the caches of other builds. Disk trouble is not the game's: the cache is only a
    /// shortcut, so a failed write is dropped and the next launch makes the sounds again.
    /// </summary>
    public static void Save(string file, IReadOnlyList<string> paths, IReadOnlyList<SampleBuffer> clips)
    {
        var folder = Path.GetDirectoryName(file)!;
        var temp = SafeFile.TempName(file);
        try
        {
            // A link (or a file) named cache is not the game's folder: nothing is written into it or deleted from it.
            if (FileFacts.Of(folder).Kind == FileKind.Missing) Directory.CreateDirectory(folder);
            if (!IsOwnFolder(folder)) return;
            if (FileFacts.Of(file).Kind is not (FileKind.Missing or FileKind.Regular)) return;
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Write(stream, paths, clips);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, "sounds-*"))
            {
                // Another launch may be writing its own temporary file right now; one left behind by a launch
                // that quit mid-write is old by the next time a cache is saved.
                var stray = old.EndsWith(SafeFile.TempSuffix, StringComparison.Ordinal);
                if (old == file || FileFacts.Of(old).Kind != FileKind.Regular) continue;
                if (!stray || File.GetLastWriteTimeUtc(old) < DateTime.UtcNow - StaleTemp) File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: a stray temporary file harms no one.
            }
        }
    }

    internal static void Write(Stream stream, IReadOnlyList<string> paths, IReadOnlyList<SampleBuffer> clips)
    {
        var header = new MemoryStream();
        using (var writer = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(paths.Count);
            for (var i = 0; i < paths.Count; i++)
            {
                var name = Encoding.UTF8.GetBytes(paths[i]);
                writer.Write(name.Length);
                writer.Write(name);
                writer.Write(clips[i].Length);
            }
        }
        var prefix = new byte[PrefixBytes];
        Magic.CopyTo(prefix, 0);
        BitConverter.TryWriteBytes(prefix.AsSpan(4), (int)header.Length);

        var checksum = new Checksum();
        foreach (var section in (byte[][])[prefix, header.ToArray()])
        {
            checksum.Add(section);
            stream.Write(section);
        }
        foreach (var clip in clips)
        {
            var bytes = MemoryMarshal.AsBytes(clip.Span);
            checksum.Add(bytes);
            stream.Write(bytes);
        }
        stream.Write(BitConverter.GetBytes(checksum.Value));
    }

    internal static SampleBuffer[]? Read(Stream stream, IReadOnlyList<string> paths)
    {
        // Every count is checked against the file's length before anything is made of it, so a damaged
        // header can never ask for a huge buffer.
        Span<byte> prefix = stackalloc byte[PrefixBytes];
        if (stream.ReadAtLeast(prefix, PrefixBytes, throwOnEndOfStream: false) < PrefixBytes) return null;
        if (!prefix[..4].SequenceEqual(Magic)) return null;
        var headerLength = BitConverter.ToInt32(prefix[4..]);
        if (headerLength is < 4 or > MaxHeaderBytes || PrefixBytes + headerLength > stream.Length) return null;
        var header = new byte[headerLength];
        stream.ReadExactly(header);

        var lengths = ReadHeader(header, paths);
        if (lengths is null) return null;
        long total = 0;
        foreach (var length in lengths) total += length;
        if (stream.Length != PrefixBytes + headerLength + total * sizeof(float) + ChecksumBytes) return null;

        var checksum = new Checksum();
        checksum.Add(prefix);
        checksum.Add(header);
        var clips = new SampleBuffer[paths.Count];
        var complete = false;
        try
        {
            for (var i = 0; i < clips.Length; i++)
            {
                clips[i] = new SampleBuffer(lengths[i]);
                var bytes = MemoryMarshal.AsBytes(clips[i].Span);
                stream.ReadExactly(bytes);
                checksum.Add(bytes);
            }
            Span<byte> stored = stackalloc byte[ChecksumBytes];
            stream.ReadExactly(stored);
            complete = BitConverter.ToUInt64(stored) == checksum.Value;
            return complete ? clips : null;
        }
        finally
        {
            // A file that turns out damaged gives its samples back at once.
            if (!complete)
            {
                foreach (var clip in clips) clip?.Dispose();
            }
        }
    }

    // The sample counts, when the header names exactly these paths in this order; null otherwise.
    private static int[]? ReadHeader(ReadOnlySpan<byte> header, IReadOnlyList<string> paths)
    {
        var at = 0;
        if (!TryReadInt(header, ref at, out var count) || count != paths.Count) return null;
        var lengths = new int[count];
        for (var i = 0; i < count; i++)
        {
            if (!TryReadInt(header, ref at, out var nameLength) || nameLength < 0 || at + nameLength > header.Length) return null;
            if (Encoding.UTF8.GetString(header.Slice(at, nameLength)) != paths[i]) return null;
            at += nameLength;
            if (!TryReadInt(header, ref at, out lengths[i]) || lengths[i] < 0) return null;
        }
        return at == header.Length ? lengths : null;
    }

    private static bool TryReadInt(ReadOnlySpan<byte> bytes, ref int at, out int value)
    {
        value = 0;
        if (at + 4 > bytes.Length) return false;
        value = BitConverter.ToInt32(bytes.Slice(at, 4));
        at += 4;
        return true;
    }

    // The builds of the game and of the engine (deterministic, so a build's id changes exactly when its code does).
    private static string BuildStamp()
    {
        var checksum = new Checksum();
        checksum.Add(typeof(SoundCache).Module.ModuleVersionId.ToByteArray());
        checksum.Add(typeof(Synth).Module.ModuleVersionId.ToByteArray());
        return checksum.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A 64-bit FNV-1a taken eight bytes at a time (a section's odd end byte by byte): quick over
    /// megabytes, and each step is one-to-one, so any single changed word changes the result.
    /// </summary>
    internal struct Checksum
    {
        private const ulong Prime = 0x100000001B3UL;
        private ulong hash;
        private long length;

        public Checksum()
        {
            hash = 0xCBF29CE484222325UL;
        }

        public readonly ulong Value => (hash ^ (ulong)length) * Prime;

        public void Add(ReadOnlySpan<byte> bytes)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (var word in words) hash = (hash ^ word) * Prime;
            foreach (var b in bytes[(words.Length * 8)..]) hash = (hash ^ b) * Prime;
            length += bytes.Length;
        }
    }
}
