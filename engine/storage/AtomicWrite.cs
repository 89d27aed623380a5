using System.Text;
using static Tessel.Storage.Libc;

namespace Tessel.Storage;

/// <summary>
/// Writes a file whole or not at all (a temp file beside it, then a rename) without allocating, for
/// saves that come every couple of seconds in play: on Linux through libc with both paths kept as
/// UTF-8 bytes. Anywhere else, or when a call fails, it answers false and the caller takes the
/// managed path, which makes the folder when it is missing and says what went wrong.
/// </summary>
internal sealed unsafe class AtomicWrite
{
    private readonly byte[] _temp, _path;

    public AtomicWrite(string temp, string path)
    {
        _temp = Zero(temp);
        _path = Zero(path);
        if (Available && !_bound) Bind();
    }

    private static bool _bound;

    // The first call of each import binds it, allocating: done here with calls that can only fail
    // (an empty path, no descriptor), as the store is made, not at its first save in play.
    private static void Bind()
    {
        byte empty = 0;
        open(&empty, O_WRONLY, 0);
        write(-1, &empty, 0);
        fsync(-1);
        close(-1);
        rename(&empty, &empty);
        _bound = true;
    }

    public static bool Available { get; } = OperatingSystem.IsLinux();

    private static byte[] Zero(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>True when <paramref name="data"/> is the file's whole content now; false when nothing was renamed (the old file stands).</summary>
    public bool TryWrite(ReadOnlySpan<byte> data, bool durable)
    {
        if (!Available) return false;
        fixed (byte* temp = _temp)
        fixed (byte* path = _path)
        fixed (byte* p = data)
        {
            // Not through a link planted as the temp file: the managed path then removes it.
            int fd = open(temp, O_WRONLY | O_CREAT | O_TRUNC | O_NOFOLLOW, Mode644);
            if (fd < 0) return false;
            bool ok = true;
            long done = 0;
            while (ok && done < data.Length)
            {
                nint n = write(fd, p + done, data.Length - (nint)done);
                if (n <= 0) ok = false;
                else done += n;
            }
            if (ok && durable && fsync(fd) != 0) ok = false;
            if (close(fd) != 0) ok = false;
            return ok && rename(temp, path) == 0;
        }
    }
}
