using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The few Linux calls .NET does not offer: opening without following a link or blocking on a pipe, the type of an
/// open file, renaming any kind of entry, syncing a folder and resolving a path through its links.
/// </summary>
internal static unsafe class UnixFiles
{
    private const string LibC = "libc.so.6";

    public const int ENOENT = 2, ENXIO = 6, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21, EROFS = 30, ELOOP = 40;

    public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    // These two differ between the Intel and the Arm kernels.
    private static readonly bool s_arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    public static int O_NOFOLLOW => s_arm ? 0x8000 : 0x20000;
    public static int O_DIRECTORY => s_arm ? 0x4000 : 0x10000;

    public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;

    /// <summary>Whether these calls can be used here (glibc Linux on a known architecture).</summary>
    public static bool available { get; } = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 or Architecture.Arm;

    [DllImport(LibC, EntryPoint = "open", SetLastError = true)]
    private static extern int open_(byte* path, int flags, int mode);

    [DllImport(LibC, SetLastError = true)]
    public static extern int close(int fd);

    [DllImport(LibC, SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport(LibC, EntryPoint = "write", SetLastError = true)]
    private static extern nint write_(int fd, byte* buffer, nint count);

    [DllImport(LibC, EntryPoint = "rename", SetLastError = true)]
    private static extern int rename_(byte* from, byte* to);

    [DllImport(LibC, EntryPoint = "statx", SetLastError = true)]
    private static extern int statx_(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    [DllImport(LibC, EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr realpath_(byte* path, IntPtr resolved);

    [DllImport(LibC)]
    private static extern void free(IntPtr p);

    public static int errno => Marshal.GetLastPInvokeError();

    private static byte[] Z(string s)
    {
        int n = System.Text.Encoding.UTF8.GetByteCount(s);
        var b = new byte[n + 1];
        System.Text.Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    public static int Open(string path, int flags, int mode = 0)
    {
        fixed (byte* p = Z(path)) return open_(p, flags | O_CLOEXEC, mode);
    }

    /// <summary>Writes all of <paramref name="data"/>; false with errno set when the kernel refuses.</summary>
    public static bool WriteAll(int fd, ReadOnlySpan<byte> data)
    {
        fixed (byte* p = data)
        {
            for (nint done = 0; done < data.Length;)
            {
                nint n = write_(fd, p + done, data.Length - done);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == 4) continue; // EINTR
                    return false;
                }
                done += n;
            }
        }
        return true;
    }

    public static int Rename(string from, string to)
    {
        fixed (byte* a = Z(from)) fixed (byte* b = Z(to)) return rename_(a, b);
    }

    /// <summary>The type bits and size of an open file; false when the kernel will not say.</summary>
    public static bool Stat(int fd, out int type, out long size)
    {
        // struct statx keeps one layout on every architecture: stx_mode (u16) at 28, stx_size (u64) at 40.
        const int AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        byte* buffer = stackalloc byte[256];
        byte empty = 0;
        int rc = statx_(fd, &empty, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer);
        type = rc == 0 ? *(ushort*)(buffer + 28) & S_IFMT : 0;
        size = rc == 0 ? *(long*)(buffer + 40) : 0;
        return rc == 0;
    }

    /// <summary>The path with every link and ".." resolved, or null when some part of it does not exist.</summary>
    public static string? RealPath(string path)
    {
        fixed (byte* p = Z(path))
        {
            IntPtr r = realpath_(p, IntPtr.Zero);
            if (r == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(r); }
            finally { free(r); }
        }
    }

    public static void SyncFolder(string folder)
    {
        int fd = Open(folder, O_RDONLY | O_DIRECTORY);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    public static string Describe(int error) => error switch
    {
        ENOENT => "no such file or folder",
        EACCES => "permission denied",
        EROFS => "the file system is read-only",
        ENOTDIR => "a part of the path is not a folder",
        EISDIR => "it is a folder",
        ELOOP => "it is a link",
        ENXIO => "it is a pipe nobody writes",
        EEXIST => "it exists already",
        _ => $"system error {error}",
    };
}
