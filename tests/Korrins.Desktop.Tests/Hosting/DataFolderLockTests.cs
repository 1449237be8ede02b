/*
 * Exercises the lock that lets one running copy own a data folder, and the request file by which a
 * second copy asks the first to come forward. Locks are taken and released within one process, in
 * a temporary folder for each test. A raise request is written to the folder and then polled
 * through the held lock, so the order of request, acquire and poll matters.
 */
using Korrins.Desktop.Hosting;

namespace Korrins.Desktop.Tests.Hosting;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_folder_is_held_until_the_lock_is_let_go_and_a_second_copy_is_refused_meanwhile()
    {
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(_folder, out var first, out _));
        using (first)
        {
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(_folder, out var second, out var problem));
            Assert.Null(second);
            Assert.Null(problem);
        }

        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(_folder, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_folder_where_the_lock_file_cannot_be_made_runs_unlocked_with_the_reason()
    {
        // A directory already bears the lock file's name, so no file can be opened there, whatever
        // rights the test runs with.
        Directory.CreateDirectory(Path.Combine(_folder, DataFolderLock.FileName));

        Assert.Equal(DataFolderLock.Outcome.Unlocked, DataFolderLock.TryAcquire(_folder, out var held, out var problem));
        Assert.Null(held);
        Assert.Contains(DataFolderLock.FileName, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_raise_request_is_seen_once_and_one_left_from_before_is_not_acted_on()
    {
        DataFolderLock.RequestRaise(_folder);
        File.SetLastWriteTimeUtc(Path.Combine(_folder, DataFolderLock.RaiseRequestFileName), DateTime.UtcNow.AddHours(-1));
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(_folder, out var held, out _));
        using (held)
        {
            Assert.False(held!.RaiseRequested(0, 1));
            DataFolderLock.RequestRaise(_folder);
            Assert.False(held.RaiseRequested(0, 1)); // looked less than a second ago
            // The request was already there at the previous call; only the first argument, moved
            // from 0 to 1, lets it be found. Finding it uses it up, so the call at 2 returns
            // false.
            Assert.True(held.RaiseRequested(1, 1));
            Assert.False(held.RaiseRequested(2, 1));
        }

        // A second copy that asked just as the first one took the folder is still heard.
        DataFolderLock.RequestRaise(_folder);
        // This request also predates the lock, like the hour-old one above, so its age decides
        // whether it counts and not merely the order.
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(_folder, out var next, out _));
        using (next)
        {
            Assert.True(next!.RaiseRequested(0, 1));
        }
    }
}
