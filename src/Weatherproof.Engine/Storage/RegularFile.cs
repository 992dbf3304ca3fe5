using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Weatherproof.Engine.Storage;

/// <summary>What came of reading a file the player's data folder may hold anything under.</summary>
internal enum FileReadOutcome
{
    /// <summary>Nothing is there (or a folder is: a file of that name was never written).</summary>
    Missing,

    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>Something is there that cannot be read as a file; the problem says what.</summary>
    Unreadable,
}

/// <summary>
/// Reads a stored file whole, only when it is a regular file of a sane size. A FIFO would block the opening thread
/// until some writer turns up and a link to /dev/zero would never end, so on Linux the file is opened without
/// blocking and its type checked on the open descriptor (no window between the check and the read); elsewhere the
/// read is only capped.
/// </summary>
internal static class RegularFile
{
    private const int OpenReadOnly = 0;
    private const int OpenNoControllingTerminal = 0x100;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int StatxEmptyPath = 0x1000;
    private const uint StatxTypeAndSize = 0x1 | 0x200;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    public static FileReadOutcome TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = string.Empty;
        if (Directory.Exists(path))
        {
            return FileReadOutcome.Missing;
        }

        if (OperatingSystem.IsLinux())
        {
            try
            {
                return TryReadOnLinux(path, maxBytes, out bytes, out problem);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // A libc without statx (older than glibc 2.28): the capped read below still bounds a device.
            }
        }

        if (!File.Exists(path))
        {
            return FileReadOutcome.Missing;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return ReadCapped(stream.Read, maxBytes, out bytes, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return FileReadOutcome.Unreadable;
        }
    }

    private static FileReadOutcome TryReadOnLinux(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = string.Empty;
        var fd = Libc.open(Encoding.UTF8.GetBytes(path + "\0"), OpenReadOnly | OpenNonBlocking | OpenCloseOnExec | OpenNoControllingTerminal);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchFile or NotAFolder)
            {
                return FileReadOutcome.Missing;
            }

            problem = $"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})";
            return FileReadOutcome.Unreadable;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = new byte[StatxBufferSize];
        if (Libc.statx(fd, [0], StatxEmptyPath, StatxTypeAndSize, status) != 0)
        {
            problem = $"its type cannot be read ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})";
            return FileReadOutcome.Unreadable;
        }

        var type = BitConverter.ToUInt16(status, StatxModeOffset) & 0xF000;
        if (type != 0x8000)
        {
            problem = $"it is {TypeName(type)}, not a regular file";
            return FileReadOutcome.Unreadable;
        }

        var size = BitConverter.ToInt64(status, StatxSizeOffset);
        if (size > maxBytes)
        {
            problem = TooLarge(size, maxBytes);
            return FileReadOutcome.Unreadable;
        }

        long offset = 0;
        try
        {
            return ReadCapped(
                buffer =>
                {
                    var read = RandomAccess.Read(handle, buffer, offset);
                    offset += read;
                    return read;
                },
                maxBytes,
                out bytes,
                out problem,
                sizeHint: size);
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return FileReadOutcome.Unreadable;
        }
    }

    /// <summary>
    /// Reads until the end or one byte past the cap, whichever comes first. With the size the file said it had, the
    /// bytes go straight into an array of that size (a cache file is megabytes; growing a buffer to it copied it many
    /// times over); a file that grew since is still read to its end or the cap.
    /// </summary>
    private static FileReadOutcome ReadCapped(SpanReader read, int maxBytes, out byte[] bytes, out string problem, long sizeHint = -1)
    {
        var buffer = new byte[sizeHint is >= 0 && sizeHint <= maxBytes ? (int)sizeHint : Math.Min(maxBytes + 1, 64 * 1024)];
        var length = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes)
                {
                    bytes = [];
                    problem = TooLarge(null, maxBytes);
                    return FileReadOutcome.Unreadable;
                }

                // Full: one more byte says whether the file goes on.
                if (read(probe) == 0)
                {
                    break;
                }

                Array.Resize(ref buffer, Math.Max(Math.Min(buffer.Length * 2, maxBytes + 1), length + 1));
                buffer[length++] = probe[0];
                continue;
            }

            var n = read(buffer.AsSpan(length));
            if (n == 0)
            {
                break;
            }

            length += n;
        }

        if (length > maxBytes)
        {
            bytes = [];
            problem = TooLarge(null, maxBytes);
            return FileReadOutcome.Unreadable;
        }

        bytes = length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
        problem = string.Empty;
        return FileReadOutcome.Read;
    }

    private delegate int SpanReader(Span<byte> buffer);

    private static string TooLarge(long? size, int maxBytes)
    {
        var limit = string.Create(CultureInfo.InvariantCulture, $"{maxBytes / (1024 * 1024)} MiB");
        return size is { } known
            ? string.Create(CultureInfo.InvariantCulture, $"it is {known} bytes long, more than the {limit} such a file can be")
            : $"it is longer than the {limit} such a file can be";
    }

    private static string TypeName(int type) => type switch
    {
        0x1000 => "a FIFO (named pipe)",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        0x4000 => "a folder",
        _ => "a special file",
    };

#pragma warning disable SYSLIB1054, IDE1006 // plain DllImport keeps the engine free of unsafe code; names are libc's
    private static class Libc
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] status);
    }
#pragma warning restore SYSLIB1054, IDE1006
}
