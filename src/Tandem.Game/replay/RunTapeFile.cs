/*
 * Converts a RunTape to the bytes of a replay and back, refusing input that is damaged or comes
 * from another format or game version. Write packs the body through WriteBody, puts an
 * uncompressed header before it and a hash after it. Read checks these from the outside in, and
 * only then decompresses the body for ReadBody. WriteBody and ReadBody are mirror images: fields
 * carry no tags, so both must handle the same fields in the same order and widths. Failures in
 * reading reach the caller as ReplayFileException.
 */
using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Tandem.Game.Replay;

/// <summary>A replay file that cannot be played: its message is the one line the player sees.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: the magic "TANDEMRN", the format version, the game version that recorded it, the
/// length of the body, the body (Brotli-compressed), and a SHA-256 of everything before it. A 10-minute
/// run is a few kilobytes: frame times are runs of equal values and inputs are a few bytes each.
/// </summary>
public static class RunTapeFile
{
    public const int FormatVersion = 1;

    public const string Extension = ".tandemrun";

    private static readonly byte[] Magic = "TANDEMRN"u8.ToArray();
    /// <summary>
    /// The length of a SHA-256 digest, which Read expects as the very last bytes.
    /// </summary>
    private const int HashBytes = 32;

    /// <summary>The window's frame clock ticks this many times a second.</summary>
    public const int ClockSteps = 480;

    /// <summary>The game's version, without any build suffix.</summary>
    public static string CurrentGameVersion { get; } = ReadVersion();

    public static byte[] Write(RunTape tape)
    {
        var body = new MemoryStream();
        // The compressor must be closed before body.Length is read below, since its last bytes
        // come out only then; leaveOpen keeps the memory stream usable afterwards.
        using (var brotli = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
            WriteBody(w, tape);

        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            // The format number follows the magic directly and stays uncompressed, so Read can
            // refuse another format before it interprets anything laid out after it.
            w.Write((ushort)FormatVersion);
            w.Write(tape.GameVersion);
            w.Write((int)body.Length);
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        // GetBuffer returns the whole backing array, which may be longer than what was written, so
        // the span is cut to the stream's length. The hash covers the header as well as the body.
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    public static RunTape Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot read '{path}': {e.Message}");
        }
        return Read(bytes, path);
    }

    /// <summary>Reads a replay; anything wrong with it throws <see cref="ReplayFileException"/> with one line saying what.</summary>
    public static RunTape Read(byte[] bytes, string name)
    {
        // Anything under 10 bytes (8 of magic, 2 of format) is turned away here, so the format
        // number below can be read without running out of data.
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException($"'{name}' is not a Tandem replay.");
        try
        {
            using var header = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            header.ReadBytes(Magic.Length);
            var format = header.ReadUInt16();
            if (format != FormatVersion)
                throw new ReplayFileException($"'{name}' is a replay of format {format}; this game reads format {FormatVersion}.");
            var version = header.ReadString();
            var length = header.ReadInt32();
            var bodyStart = (int)header.BaseStream.Position;
            // The sum is done in long because a damaged length near the int maximum would overflow
            // and slip past the test. With a five-letter version the body starts at 8 + 2 + 1 + 5
            // + 4 = 20, so a 100-byte body needs a file of 152 bytes.
            if (length < 0 || (long)bodyStart + length + HashBytes > bytes.Length)
                throw new ReplayFileException($"'{name}' is cut short ({bytes.Length} bytes); the replay is incomplete.");
            var end = bodyStart + length;
            var hash = SHA256.HashData(bytes.AsSpan(0, end));
            // The file must end right after the hash, so extra bytes count as damage too.
            if (!hash.AsSpan().SequenceEqual(bytes.AsSpan(end, HashBytes)) || bytes.Length != end + HashBytes)
                throw new ReplayFileException($"'{name}' is damaged (its checksum does not match).");
            // Compared only after the hash matched, so a corrupted version string is reported as
            // damage and not as another version. The match is exact, with no notion of compatible
            // versions.
            if (version != CurrentGameVersion)
                throw new ReplayFileException($"'{name}' was recorded by Tandem {version}; this is Tandem {CurrentGameVersion}, which cannot play it back.");
            using var brotli = new BrotliStream(new MemoryStream(bytes, bodyStart, length), CompressionMode.Decompress);
            using var r = new BinaryReader(brotli, Encoding.UTF8);
            var tape = ReadBody(r);
            tape.GameVersion = version;
            // The exceptions thrown above pass the catch below untouched, as ReplayFileException
            // derives straight from Exception and is not in its filter; only errors from the
            // readers and ReadBody are reworded there.
            return tape;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayFileException($"'{name}' is damaged ({e.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>
    /// Any change to the fields, their order or their widths has to be made in ReadBody too, and
    /// calls for a new FormatVersion, or older files would be misread.
    /// </summary>
    private static void WriteBody(BinaryWriter w, RunTape t)
    {
        w.Write(t.Source);
        w.Write(t.Seed);
        w.Write(t.Run);
        w.Write(t.FramesBefore);
        w.Write(t.RunLimit);
        w.Write(t.RecordedAtUtc.Ticks);

        w.Write(t.Draws);
        w.Write(t.PhysicsIds);
        var c = t.Clock;
        w.Write(c.Time);
        w.Write(c.UnscaledTime);
        w.Write(c.FrameCount);
        w.Write(c.TimeScale);
        w.Write(c.UnscaledDeltaTime);
        w.Write(c.DeltaTime);
        w.Write(t.HeldKeys);
        w.Write(t.ScreenSize.X);
        w.Write(t.ScreenSize.Y);
        w.Write(t.HighScore);
        w.Write7BitEncodedInt(t.Store.Count);
        foreach (var e in t.Store)
        {
            w.Write(e.Key);
            w.Write(e.IsFloat);
            if (e.IsFloat) w.Write(e.Float);
            else w.Write(e.Int);
        }

        w.Write7BitEncodedInt(t.FrameRuns.Count);
        foreach (var (dt, count) in t.FrameRuns)
        {
            // The window's frame times are whole steps of a clock tick: a step count takes a byte, not a float.
            var steps = (int)MathF.Round(dt * ClockSteps);
            // The step count is used only if dividing it back gives the same float bit for bit, so
            // playback is exact. 1/60 s is 8 steps and passes; 0.01 s rounds to 5 steps, which is
            // about 0.0104 s, so it is stored raw.
            if (steps is > 0 and < 1 << 20 && BitConverter.SingleToInt32Bits(steps / (float)ClockSteps) == BitConverter.SingleToInt32Bits(dt))
            {
                w.Write7BitEncodedInt(steps);
            }
            else
            {
                // Zero is never a valid step count here, so it marks that a raw float follows.
                w.Write7BitEncodedInt(0);
                w.Write(dt);
            }
            w.Write7BitEncodedInt(count);
        }

        w.Write7BitEncodedInt(t.Events.Count);
        var frame = 0;
        foreach (var e in t.Events)
        {
            // Frames are stored as the distance from the previous event: 100, 100, 130 becomes
            // 100, 0, 30. Events must therefore be in frame order, since ReadBody rejects a
            // negative distance.
            w.Write7BitEncodedInt(e.Frame - frame);
            frame = e.Frame;
            w.Write((byte)e.Kind);
            // Kinds without a case carry no data beyond their frame and kind byte. A new kind with
            // data needs a case here and an arm in ReadBody.
            switch (e.Kind)
            {
                case TapeEventKind.KeyDown or TapeEventKind.KeyUp:
                    w.Write((byte)e.Value);
                    break;
                case TapeEventKind.PointerDown or TapeEventKind.PointerUp:
                    w.Write7BitEncodedInt(e.Value);
                    w.Write(e.X);
                    w.Write(e.Y);
                    break;
                case TapeEventKind.ScreenSize:
                    w.Write(e.X);
                    w.Write(e.Y);
                    break;
                case TapeEventKind.Place:
                    w.Write7BitEncodedInt(e.Value);
                    w.Write(e.X);
                    break;
            }
        }

        var r = t.Result;
        w.Write(r.Frames);
        w.Write(r.Seconds);
        w.Write(r.Score);
        w.Write(r.HighScore);
        w.Write(r.Level);
        w.Write(r.TotalCollected);
        w.Write(r.GameOver);
        w.Write(r.Small);
        w.Write(r.Big);
        w.Write(r.Boost);
        w.Write(r.Specials);
    }

    private static RunTape ReadBody(BinaryReader r)
    {
        // Initializers and constructor arguments are evaluated in written order, so the order of
        // these lines is the file's layout; rearranging them would break reading.
        var t = new RunTape
        {
            Source = r.ReadString(),
            Seed = r.ReadInt32(),
            Run = r.ReadInt32(),
            FramesBefore = r.ReadInt64(),
            RunLimit = r.ReadSingle(),
            RecordedAtUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
            Draws = r.ReadInt64(),
            PhysicsIds = r.ReadUInt64(),
            Clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            HeldKeys = r.ReadInt32(),
            ScreenSize = new Vector2(r.ReadSingle(), r.ReadSingle()),
            HighScore = r.ReadSingle(),
        };
        if (t.Draws < 0) throw new InvalidDataException("a negative count of draws");
        var entries = Count(r);
        for (var i = 0; i < entries; i++)
        {
            var key = r.ReadString();
            var isFloat = r.ReadBoolean();
            t.Store.Add(isFloat ? new TapeStoreEntry(key, true, 0, r.ReadSingle()) : new TapeStoreEntry(key, false, r.ReadInt32(), 0f));
        }

        var runs = Count(r);
        for (var i = 0; i < runs; i++)
        {
            var steps = Count(r);
            var dt = steps == 0 ? r.ReadSingle() : steps / (float)ClockSteps;
            var count = Count(r);
            // Written as a negated range so that NaN, for which both comparisons are false, is
            // rejected as well.
            if (!(dt >= 0f && dt <= 1f)) throw new InvalidDataException("a frame time out of range");
            // Going through AddFrame rebuilds FrameCount, which is not stored, and merges
            // neighbouring runs of equal time.
            for (var k = 0; k < count; k++) t.AddFrame(dt);
        }

        var events = Count(r);
        var frame = 0;
        for (var i = 0; i < events; i++)
        {
            frame += Count(r);
            var kind = (TapeEventKind)r.ReadByte();
            // The cast above accepts any byte, so unknown kinds are caught here. The arm up to
            // Restart takes the kinds without data that the arms before it left; Place, numbered
            // after Restart, has its own, and 12 or more throws.
            t.Events.Add(kind switch
            {
                TapeEventKind.KeyDown or TapeEventKind.KeyUp => new TapeEvent(frame, kind, KeyValue(r.ReadByte())),
                TapeEventKind.PointerDown or TapeEventKind.PointerUp => new TapeEvent(frame, kind, Count(r), r.ReadSingle(), r.ReadSingle()),
                TapeEventKind.ScreenSize => new TapeEvent(frame, kind, 0, r.ReadSingle(), r.ReadSingle()),
                TapeEventKind.Place => new TapeEvent(frame, kind, Count(r), r.ReadSingle()),
                <= TapeEventKind.Restart => new TapeEvent(frame, kind),
                _ => throw new InvalidDataException($"an unknown input kind {(int)kind}"),
            });
        }

        t.Result = new TapeResult
        {
            Frames = r.ReadInt64(),
            Seconds = r.ReadDouble(),
            Score = r.ReadSingle(),
            HighScore = r.ReadSingle(),
            Level = r.ReadInt32(),
            TotalCollected = r.ReadInt32(),
            GameOver = r.ReadBoolean(),
            Small = r.ReadInt32(),
            Big = r.ReadInt32(),
            Boost = r.ReadInt32(),
            Specials = r.ReadInt32(),
        };
        // A body that decompresses to more than the fields above does not match this layout;
        // ReadByte gives -1 only at the end of the stream.
        if (r.BaseStream.ReadByte() != -1) throw new InvalidDataException("bytes past its end");
        return t;
    }

    /// <summary>
    /// Reads a non-negative number in the 7-bit form, where values below 128 take one byte. It
    /// serves list sizes as well as step counts, frame distances and event values, so all of them
    /// share the limit.
    /// </summary>
    private static int Count(BinaryReader r)
    {
        var n = r.Read7BitEncodedInt();
        // Far more than any run holds (a day of frames): a larger count is damage, not a long run.
        if (n < 0 || n > 10_000_000) throw new InvalidDataException($"a count of {n}");
        return n;
    }

    /// <summary>
    /// Restart is the highest key value accepted; a key added after it would be refused until this
    /// bound moves.
    /// </summary>
    private static int KeyValue(byte key) =>
        key <= (byte)Key.Restart ? key : throw new InvalidDataException($"an unknown key {key}");

    /// <summary>
    /// Cuts the informational version at the first plus sign, so "1.4.0+abc" gives "1.4.0" and
    /// builds differing only in that suffix can read each other's replays. Without the attribute
    /// the version is "0".
    /// </summary>
    private static string ReadVersion()
    {
        var version = typeof(RunTapeFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
