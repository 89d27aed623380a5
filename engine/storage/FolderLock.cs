using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using static Tessel.Storage.Libc;

namespace Tessel.Storage;

/// <summary>
/// One running game per data folder: an exclusive lock on &lt;folder&gt;/instance.lock, held while the
/// object lives. The operating system lets go of it when the process ends however it ends (kill -9
/// included), so a lock file left behind never blocks the next start; only a live holder does.
/// The file holds the holder's process id, for the message of the one that is turned away.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private int _fd = -1;              // Linux: the descriptor that holds the flock
    private FileStream? _stream;       // elsewhere: a file opened without sharing

    /// <summary>Where the lock lives.</summary>
    public string FilePath { get; }

    private FolderLock(string path) => FilePath = path;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="holder"/> set when another live process holds
    /// it ("process 1234", or "another process" when its id cannot be read). Null with
    /// <paramref name="holder"/> null when no lock can be made there (a folder that cannot be
    /// written): nothing can be saved into it either, so there is nothing to guard.
    /// </summary>
    public static FolderLock? TryTake(string folder, out string? holder)
    {
        holder = null;
        var l = new FolderLock(Path.Combine(folder, FileName));
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        return (OperatingSystem.IsLinux() ? l.TakeLinux(out holder) : l.TakeManaged(out holder)) ? l : null;
    }

    private unsafe bool TakeLinux(out string? holder)
    {
        holder = null;
        byte[] path = Encoding.UTF8.GetBytes(FilePath + "\0");
        int fd;
        // Close-on-exec: a child that outlives the game (a display server it started) must not keep the lock.
        // Not through a link: in a folder others can write to, a link planted there would have the
        // game truncate whatever file it points to.
        int flags = O_CLOEXEC | O_NOFOLLOW;
        fixed (byte* p = path)
        {
            fd = open(p, O_RDWR | O_CREAT | flags, Mode644);
            // A lock file made read-only still locks; only the id is not written then.
            if (fd < 0 && Marshal.GetLastPInvokeError() != ELOOP) fd = open(p, O_RDONLY | flags, 0);
        }
        if (fd < 0) return false;
        if (flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EWOULDBLOCK) holder = ReadHolder(fd);
            close(fd);
            return false;
        }
        _fd = fd;
        byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        // Best effort: the id only makes the other process's message clearer.
        if (ftruncate(fd, 0) == 0)
            fixed (byte* b = pid) _ = pwrite(fd, b, pid.Length, 0);
        return true;
    }

    private static unsafe string ReadHolder(int fd)
    {
        byte* buffer = stackalloc byte[32];
        nint n = pread(fd, buffer, 32, 0);
        if (n > 0 && int.TryParse(new ReadOnlySpan<byte>(buffer, (int)n).Trim("\n "u8), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            return "process " + pid.ToString(CultureInfo.InvariantCulture);
        return "another process";
    }

    private bool TakeManaged(out string? holder)
    {
        holder = null;
        try
        {
            _stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _stream.SetLength(0);
            _stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            _stream.Flush();
            return true;
        }
        catch (IOException) when (File.Exists(FilePath))
        {
            _stream?.Dispose();
            _stream = null;
            holder = "another process";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Lets go of the lock. The file stays: removing it could part a later holder from the file it locked.</summary>
    public void Dispose()
    {
        if (_fd >= 0) { close(_fd); _fd = -1; }
        _stream?.Dispose();
        _stream = null;
    }
}
