/*
 * Shows that a data folder has one lock holder at a time, and that a lock which cannot be created
 * is reported differently from one that is taken.
 */
using Cartona.Engine.Storage;

namespace Cartona.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void The_lock_is_held_once_and_free_again_after_release_even_with_its_file_left_behind()
    {
        using var dir = new TempDir();
        Assert.Equal(LockResult.Acquired, DataFolderLock.TryAcquire(dir.Path, out var first, out _));
        Assert.Equal(LockResult.Held, DataFolderLock.TryAcquire(dir.Path, out var second, out var error));
        Assert.Null(second);
        Assert.False(string.IsNullOrEmpty(error));

        // Release leaves the file on disk, so its mere presence must not count as a held lock.
        first!.Dispose();
        Assert.True(File.Exists(dir.File(DataFolderLock.FileName)));
        Assert.Equal(LockResult.Acquired, DataFolderLock.TryAcquire(dir.Path, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_is_unavailable_not_held()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "");
        // The parent is a regular file, so no folder can exist beneath it.
        Assert.Equal(LockResult.Unavailable, DataFolderLock.TryAcquire(Path.Combine(dir.File("file"), "Cartona"), out var none, out _));
        Assert.Null(none);
    }
}
