using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace OneGun.Hosting;

/// <summary>
/// Which file a path leads to, whatever the path: the device and inode on Unix, the volume serial
/// number and file index on Windows. Two paths with the same identity are one file, be it through a
/// symbolic link, a hard link, <c>..</c>, a bind mount or another case on a case-blind file system.
/// Links are followed, so a link's identity is its target's.
/// </summary>
internal readonly record struct FileIdentity(ulong Device, ulong Index)
{
    /// <summary>The identity of the file or folder at <paramref name="path"/>, or null when there is
    /// none to be had (no such file, no permission, a platform without the call).</summary>
    public static FileIdentity? Of(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return OfWindows(path);
            if (OperatingSystem.IsLinux()) return OfLinux(path);
            if (OperatingSystem.IsMacOS()) return OfMac(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException) { }
        return null;
    }

    /// <summary>Whether <paramref name="path"/> is a regular file (not a device, a pipe, a socket or a
    /// folder), links followed; null where that cannot be told.</summary>
    public static bool? IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return StatLinux(path) is { } st ? (st.Mode & 0xf000) == 0x8000 : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException) { return null; }
    }

    /// <summary>Opens <paramref name="path"/> for writing when it is a named pipe (links followed, so also
    /// a shell's <c>/dev/fd/63</c> of <c>&gt;(…)</c>); null when it is none, or where that cannot be told
    /// (not Linux). A pipe that no program has open for reading sets <paramref name="unread"/> and gives
    /// null at once, where a plain open would wait for a reader for ever.</summary>
    public static unsafe SafeFileHandle? OpenPipe(string path, out bool unread)
    {
        unread = false;
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (StatLinux(path) is not { } st || (st.Mode & 0xf000) != 0x1000) return null;
            var open = (delegate* unmanaged<byte*, int, int, int>)Libc.Find("open");
            var fcntl = (delegate* unmanaged<int, int, int, int>)Libc.Find("fcntl");
            if (open is null || fcntl is null) return null;
            int fd;
            fixed (byte* name = NulTerminated(path)) fd = open(name, OpenWriteOnly | OpenNonBlocking | OpenCloseOnExec, 0);
            if (fd < 0)
            {
                unread = true;
                return null;
            }
            // opened without waiting; from now on writes wait for the reader as a pipe's writes do
            int flags = fcntl(fd, FcntlGetFlags, 0);
            if (flags >= 0) fcntl(fd, FcntlSetFlags, flags & ~OpenNonBlocking);
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException) { return null; }
    }

    private const int OpenWriteOnly = 1, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000, FcntlGetFlags = 3, FcntlSetFlags = 4;

    // Linux: statx, whose record is laid out the same on every architecture (stat's is not).
    private const int AtFdCwd = -100, StatxBasicStats = 0x7ff, StatxSize = 256;
    private const int StatxModeOffset = 28, StatxInoOffset = 32, StatxDevMajorOffset = 136, StatxDevMinorOffset = 140;

    private static FileIdentity? OfLinux(string path) => StatLinux(path) is { } st ? new FileIdentity(st.Device, st.Index) : null;

    /// <summary>The file type and permission bits, the device and the inode of <paramref name="path"/>, links followed.</summary>
    private static unsafe (ushort Mode, ulong Device, ulong Index)? StatLinux(string path)
    {
        var statx = (delegate* unmanaged<int, byte*, int, uint, byte*, int>)Libc.Find("statx");
        if (statx is null) return null;
        byte* buffer = stackalloc byte[StatxSize];
        fixed (byte* name = NulTerminated(path))
        {
            if (statx(AtFdCwd, name, 0, StatxBasicStats, buffer) != 0) return null;
        }
        ulong device = ((ulong)*(uint*)(buffer + StatxDevMajorOffset) << 32) | *(uint*)(buffer + StatxDevMinorOffset);
        return (*(ushort*)(buffer + StatxModeOffset), device, *(ulong*)(buffer + StatxInoOffset));
    }

    // macOS: stat with 64-bit inodes (named stat$INODE64 on Intel): a 32-bit device first, the inode at 8.
    private const int MacStatSize = 144, MacInoOffset = 8;

    private static unsafe FileIdentity? OfMac(string path)
    {
        var stat = (delegate* unmanaged<byte*, byte*, int>)Libc.Find("stat$INODE64");
        if (stat is null) stat = (delegate* unmanaged<byte*, byte*, int>)Libc.Find("stat");
        if (stat is null) return null;
        byte* buffer = stackalloc byte[MacStatSize * 2];
        fixed (byte* name = NulTerminated(path))
        {
            if (stat(name, buffer) != 0) return null;
        }
        return new FileIdentity(*(uint*)buffer, *(ulong*)(buffer + MacInoOffset));
    }

    private static byte[] NulTerminated(string path)
    {
        if (path.Contains('\0')) throw new ArgumentException("a path cannot hold a NUL character", nameof(path));
        return System.Text.Encoding.UTF8.GetBytes(path + "\0");
    }

    private static class Libc
    {
        private static readonly nint handle = Load();

        private static nint Load()
        {
            string[] names = OperatingSystem.IsMacOS() ? ["libSystem.dylib", "/usr/lib/libSystem.dylib"] : ["libc.so.6", "libc.so"];
            foreach (var n in names)
                if (NativeLibrary.TryLoad(n, out var lib)) return lib;
            return 0;
        }

        public static nint Find(string name) =>
            handle != 0 && NativeLibrary.TryGetExport(handle, name, out var f) ? f : 0;
    }

    // Windows: the file's volume and index, read from a handle opened for no access at all (so that
    // folders and files held open by others answer too).
    private const uint FileShareAll = 7, OpenExisting = 3, FileFlagBackupSemantics = 0x02000000;

    [StructLayout(LayoutKind.Sequential)]
    private struct ByHandleFileInformation
    {
        public uint FileAttributes;
        // Three FILETIMEs, each two 32-bit halves (so no padding comes in before the volume).
        public uint CreationLow, CreationHigh, LastAccessLow, LastAccessHigh, LastWriteLow, LastWriteHigh;
        public uint VolumeSerialNumber, FileSizeHigh, FileSizeLow, NumberOfLinks, FileIndexHigh, FileIndexLow;
    }

    [DllImport("kernel32.dll", EntryPoint = "CreateFileW", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern SafeFileHandle CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetFileInformationByHandle(SafeFileHandle file, out ByHandleFileInformation info);

    private static FileIdentity? OfWindows(string path)
    {
        using var handle = CreateFile(path, 0, FileShareAll, 0, OpenExisting, FileFlagBackupSemantics, 0);
        if (handle.IsInvalid || !GetFileInformationByHandle(handle, out var info)) return null;
        return new FileIdentity(info.VolumeSerialNumber, ((ulong)info.FileIndexHigh << 32) | info.FileIndexLow);
    }
}
