using System.Globalization;

namespace Tandem.Engine.Storage;

/// <summary>
/// The file moves the save, the settings, the analytics and the crash log share: a write that never leaves a
/// half-written file behind, a bounded read, an append, and moving a damaged file aside without ever
/// overwriting one. Only regular files are read, replaced or deleted, and only the game's own regular file
/// (one name, this user's) is appended to, since an append writes into the file itself while a rename or a
/// delete only changes a name. A link, a folder, a FIFO or a device under one of the game's names is left
/// alone and reported as <see cref="NotOurFileException"/>. Temporary files get a name of their own and are
/// created exclusively, so they are never opened through a link someone left there.
/// </summary>
public static class SafeFile
{
    /// <summary>Larger files are not ours: a save of a few hundred keys is a few kilobytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The end of every temporary file's name; <see cref="TempPattern"/> finds those of one file.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary files a write of <paramref name="fileName"/> makes (leftovers of a killed game match too).</summary>
    public static string TempPattern(string fileName) => fileName + ".*" + TempSuffix;

    /// <summary>A fresh temporary name beside <paramref name="path"/>: this process's id and a random part.</summary>
    public static string TempName(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-{Random.Shared.Next():x8}{TempSuffix}");

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file in the same folder.
    /// When <paramref name="backupPath"/> is given, the file being replaced becomes the backup. Returns false
    /// when the backup's name holds something that is not the game's file: it is left alone and no backup is kept.
    /// </summary>
    public static bool WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        var target = FileFacts.Of(path);
        // A rename replaces the name, never what a file's other names lead to, so any regular file may be replaced.
        if (target.Kind is not (FileKind.Missing or FileKind.Regular)) throw new NotOurFileException(path, target.Kind);

        var temp = TempName(path);
        try
        {
            // CreateNew fails on any name already there, a link included, so the bytes land in a new file of ours.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The bytes must be on the disk before the rename publishes them, or a power cut could
                // leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }

            var keptBackup = true;
            if (backupPath != null && target.Kind == FileKind.Regular)
            {
                var backup = FileFacts.Of(backupPath);
                keptBackup = backup.Kind is FileKind.Missing or FileKind.Regular;
            }

            if (backupPath != null && target.Kind == FileKind.Regular && keptBackup)
            {
                // Replace links the old save as the backup, then renames the new one over it: at no moment is
                // the save missing or partial.
                File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }

            return keptBackup;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Reads the whole file, or returns null when it is absent. Throws <see cref="NotOurFileException"/> for
    /// anything but a regular file and <see cref="InvalidDataException"/> past <see cref="MaxBytes"/>.
    /// </summary>
    public static byte[]? ReadBounded(string path, int maxBytes = MaxBytes, Func<string, Stream>? openRead = null, bool followLinks = false)
    {
        var facts = FileFacts.Of(path, followLinks);
        if (facts.Kind == FileKind.Missing) return null;
        // A FIFO would hang the game here and a device never ends: only regular files are read.
        if (facts.Kind != FileKind.Regular) throw new NotOurFileException(path, facts.Kind);
        using var stream = openRead?.Invoke(path) ?? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream is FileStream file && !facts.SameFileAs(FileFacts.Of(file.SafeFileHandle)))
        {
            throw new NotOurFileException(path, FileKind.Link);
        }

        if (stream.CanSeek && stream.Length > maxBytes)
        {
            throw new InvalidDataException($"it is too large ({stream.Length} bytes, at most {maxBytes})");
        }

        // Read to the end rather than trusting Length, which can change under us.
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                throw new InvalidDataException($"it is too large (more than {maxBytes} bytes)");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Appends <paramref name="bytes"/> to the game's own file at <paramref name="path"/>, creating it when
    /// absent. When the file's last line was cut off (a crash mid-append), the new text starts on a line of its own.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        var facts = FileFacts.Of(path);
        if (facts.Kind == FileKind.Missing)
        {
            try
            {
                using var created = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
                created.Write(bytes);
                return;
            }
            catch (IOException) when (FileFacts.Of(path).Kind != FileKind.Missing)
            {
                // Someone made the name meanwhile; it is looked at below like any file already there.
                facts = FileFacts.Of(path);
            }
        }

        if (!facts.IsOwnRegularFile) throw new NotOurFileException(path, facts.Kind);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        if (!facts.SameFileAs(FileFacts.Of(stream.SafeFileHandle))) throw new NotOurFileException(path, FileKind.Link);
        var length = stream.Seek(0, SeekOrigin.End);
        if (length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            var last = stream.ReadByte();
            stream.Seek(0, SeekOrigin.End);
            if (last != '\n') stream.WriteByte((byte)'\n');
        }

        stream.Write(bytes);
    }

    /// <summary>Deletes the game's own file at <paramref name="path"/>; absent is fine; anything else throws <see cref="NotOurFileException"/>.</summary>
    public static void Delete(string path)
    {
        var facts = FileFacts.Of(path);
        if (facts.Kind == FileKind.Missing) return;
        if (facts.Kind != FileKind.Regular) throw new NotOurFileException(path, facts.Kind);
        File.Delete(path);
    }

    /// <summary>
    /// Deletes temporary files matching <paramref name="pattern"/> in <paramref name="folder"/> that are older
    /// than <paramref name="olderThan"/>: leftovers of a launch killed mid-write. Returns how many went.
    /// </summary>
    public static int DeleteStale(string folder, string pattern, TimeSpan olderThan)
    {
        var removed = 0;
        try
        {
            foreach (var stray in Directory.EnumerateFiles(folder, pattern))
            {
                try
                {
                    if (FileFacts.Of(stray).Kind != FileKind.Regular) continue;
                    if (File.GetLastWriteTimeUtc(stray) > DateTime.UtcNow - olderThan) continue;
                    File.Delete(stray);
                    removed++;
                }
                catch (Exception e) when (IsDiskError(e))
                {
                    // Gone already, or not ours to delete: either way nothing to do.
                }
            }
        }
        catch (Exception e) when (IsDiskError(e))
        {
            // A folder that cannot be listed has nothing we can clean.
        }

        return removed;
    }

    /// <summary>Moves a damaged file to <c>name.broken-&lt;UTC time&gt;</c> and returns the new path; an existing copy is never replaced.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stem = path + ".broken-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 1; ; n++)
        {
            if (FileFacts.Of(target).Kind == FileKind.Missing)
            {
                try
                {
                    File.Move(path, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (FileFacts.Of(target).Kind != FileKind.Missing)
                {
                    // Another process took the name between the check and the move; try the next one.
                }
            }

            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The failures a file operation on the player's disk can have; none of them may stop the game.</summary>
    public static bool IsDiskError(Exception e) =>
        e is IOException or UnauthorizedAccessException or System.Security.SecurityException
            or NotSupportedException or ArgumentException;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsDiskError(e))
        {
            // A stray temporary file harms no one; the next launch clears it.
        }
    }
}

/// <summary>A name the game uses holds something it did not make (a link, a folder, a FIFO, another user's file): it is left alone.</summary>
public sealed class NotOurFileException : IOException
{
    public NotOurFileException(string path, FileKind kind)
        : base($"'{path}' is {Describe(kind)}, not a file of the game's own, so it is left alone")
    {
        Kind = kind;
    }

    public FileKind Kind { get; }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Link => "a link",
        FileKind.Directory => "a folder",
        FileKind.Other => "a special file (a FIFO, a socket or a device)",
        _ => "a file with another owner or more than one name",
    };
}
