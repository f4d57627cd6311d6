using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zorbel.Engine;

/// <summary>
/// Opens files for reading only when they are plain files. A FIFO, device or socket at a content,
/// cache or package path is refused at once: the file is opened without waiting (a FIFO with no
/// writer would block the opening thread for good) and its type is read from the open file
/// itself, so nothing can be swapped in between the check and the read.
/// </summary>
internal static unsafe class RegularFile
{
    /// <summary>Why a file is refused, in the message of the <see cref="IOException"/> it throws.</summary>
    internal const string NotPlain = "is not a plain file";

    /// <summary>The file opened for reading; throws <see cref="IOException"/> when it is not a plain file.</summary>
    internal static SafeFileHandle OpenHandle(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        bool linux = OperatingSystem.IsLinux();
        int flags = linux ? 0x800 | 0x80000 : 0x4 | 0x1000000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
        int fd;
        var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* n = name) fd = open(n, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2 || errno == 20) throw new FileNotFoundException("no such file", path);
            throw new IOException($"cannot be opened (errno {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            int mode = Mode(fd, linux);
            if ((mode & 0xF000) != 0x8000) throw new IOException(NotPlain);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>A read stream over <see cref="OpenHandle"/>.</summary>
    internal static FileStream OpenRead(string path, int bufferSize = 4096) => new(OpenHandle(path), FileAccess.Read, bufferSize);

    /// <summary>The whole file, refused (an <see cref="IOException"/>) when it is not plain or holds more than <paramref name="maxBytes"/>.</summary>
    internal static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var h = OpenHandle(path);
        long length = RandomAccess.GetLength(h);
        if (length > maxBytes) throw new IOException($"is {length} bytes, more than {maxBytes}");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(h, bytes.AsSpan(read), read);
            if (n <= 0) throw new IOException("ended early");
            read += n;
        }
        return bytes;
    }

    /// <summary>True for a path that names a plain file (false for a FIFO, device, socket, folder or nothing).</summary>
    internal static bool Exists(string path)
    {
        if (!File.Exists(path)) return false;
        try { using var _ = OpenHandle(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static int Mode(int fd, bool linux)
    {
        byte* buffer = stackalloc byte[512];
        if (linux)
        {
            // statx on the open file itself (AT_EMPTY_PATH, STATX_TYPE): the same layout on every architecture.
            byte empty = 0;
            if (statx(fd, &empty, 0x1000, 0x1, buffer) != 0) throw new IOException($"cannot be examined (errno {Marshal.GetLastPInvokeError()})");
            return *(ushort*)(buffer + 28);
        }
        if (fstat(fd, buffer) != 0) throw new IOException($"cannot be examined (errno {Marshal.GetLastPInvokeError()})");
        return *(ushort*)(buffer + 4);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open(byte* path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int fstat(int fd, byte* buffer);
}
