namespace Tandem.Engine.Storage;

/// <summary>
/// The file moves the save and the settings share: a write that never leaves a half-written file behind,
/// a bounded read, and moving a damaged file aside without ever overwriting one.
/// </summary>
internal static class SafeFile
{
    /// <summary>Larger files are not ours: a save of a few hundred keys is a few kilobytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file in the same folder.
    /// When <paramref name="backupPath"/> is given, the file being replaced becomes the backup.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // The bytes must be on the disk before the rename publishes them, or a power cut could
            // leave a renamed but empty file.
            stream.Flush(flushToDisk: true);
        }

        if (backupPath != null && File.Exists(path))
        {
            // Replace swaps both names without a moment where the save is missing or partial.
            File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path, overwrite: true);
        }
    }

    /// <summary>Reads the whole file, or returns null when it is absent. Throws <see cref="InvalidDataException"/> past <see cref="MaxBytes"/>.</summary>
    public static byte[]? ReadBounded(string path)
    {
        if (!File.Exists(path)) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxBytes)
        {
            throw new InvalidDataException($"it is too large ({stream.Length} bytes, at most {MaxBytes})");
        }

        // Read to the end rather than trusting Length, which can change under us.
        var buffer = new MemoryStream((int)stream.Length);
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
            {
                throw new InvalidDataException($"it is too large (more than {MaxBytes} bytes)");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>Moves a damaged file to <c>name.broken-&lt;UTC time&gt;</c> and returns the new path; an existing copy is never replaced.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stem = path + ".broken-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 1; ; n++)
        {
            if (!File.Exists(target) && !Directory.Exists(target))
            {
                try
                {
                    File.Move(path, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Another process took the name between the check and the move; try the next one.
                }
            }

            target = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The failures a file operation on the player's disk can have; none of them may stop the game.</summary>
    public static bool IsDiskError(Exception e) =>
        e is IOException or UnauthorizedAccessException or System.Security.SecurityException
            or NotSupportedException or ArgumentException;
}
