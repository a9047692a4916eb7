using System.Globalization;
using System.Text;

namespace Tandem.Engine.Storage;

/// <summary>
/// One game at a time per data folder: <c>tandem.lock</c> in the folder, held open and locked exclusively for
/// as long as the game runs (the system lets go of it however the game ends, a kill included). Two games
/// writing one save would lose each other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tandem.lock";

    // How .NET reports a lock another process holds: Windows' sharing violation, or the lock call's
    // "would block" (EAGAIN: 11 on Linux, 35 on macOS and the BSDs).
    private static readonly int[] HeldElsewhere = [32, 11, 35];

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another game holds it and
    /// <see cref="DataFolderException"/> when the lock cannot be made there (a folder the game may not write).
    /// </summary>
    public static DataFolderLock Acquire(string folder, bool fromCommandLine)
    {
        var path = Path.Combine(folder, FileName);
        var facts = FileFacts.Of(path);
        if (facts.Kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new DataFolderException($"'{path}' is not a file of the game's own; remove it or {DataFolder.Remedy}.", fromCommandLine);
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere.Contains(e.HResult & 0xFFFF))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            throw new DataFolderException($"the data folder '{folder}' cannot be written ({e.Message}); {DataFolder.Remedy}.", fromCommandLine, e);
        }

        if (!FileFacts.Of(path).SameFileAs(FileFacts.Of(stream.SafeFileHandle)))
        {
            stream.Dispose();
            throw new DataFolderException($"'{path}' changed while it was opened; {DataFolder.Remedy}.", fromCommandLine);
        }

        try
        {
            // For a person looking: which process holds the folder.
            stream.SetLength(0);
            stream.Write(Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters, not the note in it.
        }

        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();
}

/// <summary>Another game is running with this data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"Tandem is already running with the data folder '{folder}'; close it first (or start this one with another --data-dir).")
{
    public string Folder { get; } = folder;
}
