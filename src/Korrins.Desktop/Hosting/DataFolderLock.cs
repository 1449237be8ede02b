using System.Runtime.InteropServices;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// One copy of the game per data folder: the running copy holds "korrins.lock" open with an exclusive OS lock for
/// its whole run, so a second copy on the same folder cannot overwrite its progress when it quits. The lock belongs
/// to the open file, so the system drops it when the process ends however it ends: a crashed copy never blocks the
/// next start.
/// <para>A second copy leaves a "raise-window.request" file in the folder before it goes; the running copy looks
/// for it once a second and brings its window to the front.</para>
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "korrins.lock";
    public const string RaiseRequestFileName = "raise-window.request";

    // flock(2): an exclusive lock, refused at once (EWOULDBLOCK) rather than waited for when another holds it.
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;
    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    private static readonly TimeSpan RaiseLookInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan StaleRaiseRequestAge = TimeSpan.FromSeconds(10);

    private readonly FileStream _file;
    private readonly string _raiseRequest;
    private long _lastLook = long.MinValue;

    private DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        Folder = folder;
        _raiseRequest = Path.Combine(folder, RaiseRequestFileName);
    }

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Locked,

        /// <summary>Another running copy holds it.</summary>
        HeldByAnother,

        /// <summary>The folder cannot take a lock (read-only, a file system without locks): the game runs unlocked.</summary>
        Unlocked,
    }

    public string Folder { get; }

    /// <summary>Takes the folder's lock.</summary>
    /// <param name="problem">With <see cref="Outcome.Unlocked"/>: why the folder cannot take a lock.</param>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            // On Windows the share mode is the lock; elsewhere the runtime's own lock is only a courtesy (it skips
            // file systems that refuse locks without a word), so the lock is taken below, where a refusal is seen.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite);
        }
        catch (IOException e) when (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is SharingViolation or LockViolation : e.HResult == WouldBlock)
        {
            // The runtime's own lock (or Windows' share mode) already says another copy holds the file.
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unlocked;
        }

        if (!OperatingSystem.IsWindows())
        {
            var fd = (int)file.SafeFileHandle.DangerousGetHandle();
            if (flock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                file.Dispose();
                if (errno == WouldBlock)
                {
                    return Outcome.HeldByAnother;
                }

                problem = Marshal.GetPInvokeErrorMessage(errno);
                return Outcome.Unlocked;
            }
        }

        held = new DataFolderLock(file, folder);
        held.WriteOwner();
        held.ForgetStaleRaiseRequest();
        return Outcome.Locked;
    }

    /// <summary>Asks the copy that holds <paramref name="folder"/> to bring its window to the front.</summary>
    public static void RequestRaise(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, RaiseRequestFileName), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The running copy's window stays where it is; the message already says the game is running.
        }
    }

    /// <summary>True once for each request a second copy left; looks at most once a second.</summary>
    public bool RaiseRequested(long timestamp, long timestampFrequency)
    {
        if (_lastLook != long.MinValue && timestamp - _lastLook < RaiseLookInterval.TotalSeconds * timestampFrequency)
        {
            return false;
        }

        _lastLook = timestamp;
        return TakeRaiseRequest();
    }

    public void Dispose() => _file.Dispose();

    /// <summary>
    /// A request left long ago for a copy that is gone is not this copy's to act on; one a second copy left just now
    /// (it found this copy's lock the moment it was taken) is.
    /// </summary>
    private void ForgetStaleRaiseRequest()
    {
        try
        {
            if (File.Exists(_raiseRequest) && File.GetLastWriteTimeUtc(_raiseRequest) < DateTime.UtcNow - StaleRaiseRequestAge)
            {
                File.Delete(_raiseRequest);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private bool TakeRaiseRequest()
    {
        try
        {
            if (!File.Exists(_raiseRequest))
            {
                return false;
            }

            File.Delete(_raiseRequest);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Which process holds the folder, for a person looking at the file.
    private void WriteOwner()
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            _file.SetLength(0);
            _file.Write(text);
            _file.Flush();
        }
        catch (IOException)
        {
            // The lock holds all the same.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
