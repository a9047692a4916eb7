using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tandem.Engine.Storage;

public enum FileKind { Missing, Regular, Directory, Link, Other }

/// <summary>
/// What a name in the data folder is, looked at without following a link: the game only reads regular
/// files, and only writes, appends to or deletes regular files of its own (one name, owned by this user).
/// On Linux this asks the kernel directly (statx), which also tells a FIFO or a device from a file; elsewhere
/// it falls back to what .NET shows (links and folders).
/// </summary>
public readonly record struct FileFacts(FileKind Kind, long Links, long Owner, ulong Device, ulong Inode)
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint BasicStats = 0x7ff;
    private const int StatxBytes = 256;
    private const int NoEntry = 2;
    private const int NotADirectory = 20;

    private static bool nativeMissing = !OperatingSystem.IsLinux();

    /// <summary>A regular file with one name that belongs to this user (or no owner is known).</summary>
    public bool IsOwnRegularFile => Kind == FileKind.Regular && Links <= 1 && (Owner < 0 || Owner == CurrentUser);

    /// <summary>What <paramref name="path"/> itself is (a link is a link); with <paramref name="followLinks"/>, what it leads to.</summary>
    public static FileFacts Of(string path, bool followLinks = false)
    {
        if (!nativeMissing)
        {
            var buffer = new byte[StatxBytes];
            try
            {
                if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, BasicStats, buffer) == 0) return Decode(buffer);
                var error = Marshal.GetLastPInvokeError();
                if (error is NoEntry or NotADirectory) return new FileFacts(FileKind.Missing, 0, -1, 0, 0);
                throw new IOException($"'{path}' cannot be looked at (error {error})");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeMissing = true;
            }
        }

        var info = new FileInfo(path);
        if (info.LinkTarget != null && !followLinks) return new FileFacts(FileKind.Link, 1, -1, 0, 0);
        if (Directory.Exists(path)) return new FileFacts(FileKind.Directory, 1, -1, 0, 0);
        return info.Exists ? new FileFacts(FileKind.Regular, 1, -1, 0, 0) : new FileFacts(FileKind.Missing, 0, -1, 0, 0);
    }

    /// <summary>The file an open handle reached, to be sure it is the one looked at before opening.</summary>
    public static FileFacts? Of(SafeFileHandle handle)
    {
        if (nativeMissing) return null;
        var buffer = new byte[StatxBytes];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return StatxFd((int)handle.DangerousGetHandle(), "", AtEmptyPath, BasicStats, buffer) == 0 ? Decode(buffer) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>True when both name the same file on the same device (always true where that is not known).</summary>
    public bool SameFileAs(FileFacts? other) =>
        other is not { } o || Inode == 0 || (o.Inode == Inode && o.Device == Device);

    private static long CurrentUser => nativeMissing ? -1 : GetEffectiveUser();

    private static FileFacts Decode(byte[] buffer)
    {
        var links = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(16));
        var owner = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(20));
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28));
        var inode = BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(32));
        var device = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(136)) << 32)
            | BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(140));
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };
        return new FileFacts(kind, links, owner, device, inode);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxFd(int descriptor, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserNative();

    private static long GetEffectiveUser() => GetEffectiveUserNative();
}
