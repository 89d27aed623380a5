/*
 * Exercises the lock on a data folder: TryTake gives a lock to dispose, or null, and its out value
 * names who holds the folder. A null lock with a holder means the folder is taken; a null lock
 * without one means it could not be used at all. xUnit makes a new instance for each test, so each
 * works in a temp folder of its own.
 */
using Tessel.Storage;

namespace Tessel.Tests.storage;

public sealed class FolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wf-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_held_folder_turns_the_next_taker_away_until_it_is_let_go()
    {
        using (var first = FolderLock.TryTake(_dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            // The second take comes from this same process and is still refused.
            Assert.Null(FolderLock.TryTake(_dir, out var holder));
            Assert.Equal($"process {Environment.ProcessId}", holder);
        }
        using var again = FolderLock.TryTake(_dir, out var after);
        Assert.NotNull(again);
        Assert.Null(after);
    }

    [Fact]
    public void A_lock_file_left_by_a_dead_process_does_not_block()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, FolderLock.FileName), "999999\n");
        using (var l = FolderLock.TryTake(_dir, out var holder))
        {
            Assert.NotNull(l);
            Assert.Null(holder);
        }
        // Read after the lock was let go: the file stays behind, with this process's id in place
        // of the old one.
        Assert.Equal($"{Environment.ProcessId}", File.ReadAllText(Path.Combine(_dir, FolderLock.FileName)).Trim());
    }

    [Fact]
    public void A_lock_file_that_is_a_link_is_not_followed()
    {
        Directory.CreateDirectory(_dir);
        string precious = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(precious, "keep me");
        File.CreateSymbolicLink(Path.Combine(_dir, FolderLock.FileName), precious);
        using (FolderLock.TryTake(_dir, out var holder)) Assert.Null(holder);
        Assert.Equal("keep me", File.ReadAllText(precious));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_no_holder()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        // A folder cannot be made beneath a regular file.
        Assert.Null(FolderLock.TryTake(Path.Combine(file, "data"), out var holder));
        Assert.Null(holder);
    }
}
