using System.Runtime.InteropServices;
using System.Text;

namespace Weatherproof.Engine.Storage;

/// <summary>
/// Makes a rename inside a folder durable by syncing the folder itself.
/// </summary>
/// <remarks>
/// On POSIX systems a rename is only guaranteed to survive a power cut once the directory entry is
/// synced; .NET has no API for opening a directory, so this goes to libc. Windows has nothing to do
/// here (NTFS journals the rename). Every failure is swallowed: the data is already in place and
/// the worst case is the durability the platform gives without this call.
/// </remarks>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>True when the folder was synced; false when the platform has no way or it failed.</summary>
    public static bool TrySync(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return false;
        }

        var path = Encoding.UTF8.GetBytes(folder + "\0");
        try
        {
            return OperatingSystem.IsLinux() ? SyncWithGlibc(path) : SyncWithLibc(path);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            try
            {
                // musl and other systems without libc.so.6 still answer to the plain name.
                return SyncWithLibc(path);
            }
            catch (Exception inner) when (inner is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return false;
            }
        }
    }

    private static bool SyncWithGlibc(byte[] path)
    {
        var fd = Glibc.open(path, ReadOnly);
        if (fd < 0)
        {
            return false;
        }

        var synced = Glibc.fsync(fd) == 0;
        _ = Glibc.close(fd);
        return synced;
    }

    private static bool SyncWithLibc(byte[] path)
    {
        var fd = Libc.open(path, ReadOnly);
        if (fd < 0)
        {
            return false;
        }

        var synced = Libc.fsync(fd) == 0;
        _ = Libc.close(fd);
        return synced;
    }

#pragma warning disable SYSLIB1054, IDE1006 // plain DllImport keeps the engine free of unsafe code; names are libc's
    private static class Glibc
    {
        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int close(int fd);
    }

    private static class Libc
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
#pragma warning restore SYSLIB1054, IDE1006
}
