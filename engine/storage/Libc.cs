/*
 * Declares the libc calls and flag values that AtomicWrite and FolderLock use on Linux. Failures
 * come back as return values, not exceptions, and the errno must be read with
 * Marshal.GetLastPInvokeError before another of these calls replaces it. Paths are passed as
 * pinned, zero-terminated UTF-8 bytes.
 */
using System.Runtime.InteropServices;

namespace Tessel.Storage;

/// <summary>The libc file calls and flags the stores use on Linux (saves without allocating, the folder's lock).</summary>
internal static unsafe class Libc
{
    public const int O_RDONLY = 0x0, O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_TRUNC = 0x200, O_CLOEXEC = 0x80000;
    /// <summary>
    /// Octal 0644 in decimal, 6*64 + 4*8 + 4: the owner reads and writes, others only read.
    /// </summary>
    public const int Mode644 = 420;
    public const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11, ELOOP = 40;

    // O_NOFOLLOW is not the same number on every Linux architecture.
    public static readonly int O_NOFOLLOW = RuntimeInformation.OSArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };

    [DllImport("libc", SetLastError = true)] public static extern int open(byte* path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    /// <summary>
    /// May take fewer bytes than asked, so AtomicWrite loops, advancing by the count returned.
    /// </summary>
    [DllImport("libc", SetLastError = true)] public static extern nint write(int fd, byte* buffer, nint count);
    [DllImport("libc", SetLastError = true)] public static extern nint pwrite(int fd, byte* buffer, nint count, long offset);
    [DllImport("libc", SetLastError = true)] public static extern nint pread(int fd, byte* buffer, nint count, long offset);
    [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] public static extern int ftruncate(int fd, long length);
    [DllImport("libc", SetLastError = true)] public static extern int flock(int fd, int operation);
    [DllImport("libc", SetLastError = true)] public static extern int rename(byte* from, byte* to);
}
