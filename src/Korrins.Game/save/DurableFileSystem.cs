using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korrins.Game.Save;

/// <summary>
/// Pushes written data to the disk and reports when that fails. The managed flush does not report a failed
/// fsync, and there is no managed way to sync a folder, so on Unix this calls the C library directly.
/// </summary>
internal static class DurableFileSystem
{
    private const int O_RDONLY = 0;
    private const int EINTR = 4;
    private const int EINVAL = 22;
    private const int ENOTSUP_LINUX = 95;

    /// <summary>Blocks until the file's data is on the disk; throws <see cref="IOException"/> when the disk refuses it.</summary>
    public static void SyncFile(FileStream stream)
    {
        stream.Flush(flushToDisk: false);
        if (OperatingSystem.IsWindows())
        {
            // FlushFileBuffers does report its failure there.
            stream.Flush(flushToDisk: true);
            return;
        }

        var result = Fsync(stream.SafeFileHandle);
        if (result != 0)
        {
            throw new IOException("fsync failed on " + stream.Name + ": " + Marshal.GetLastPInvokeErrorMessage(), Marshal.GetLastPInvokeError());
        }
    }

    /// <summary>
    /// Makes a rename or a new file in <paramref name="folder"/> survive a power cut. A file system that cannot
    /// sync folders is accepted silently; another failure throws <see cref="IOException"/>.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Open(folder, O_RDONLY | DirectoryFlag());
        if (fd < 0)
        {
            throw new IOException("Cannot open folder " + folder + " to sync it: " + Marshal.GetLastPInvokeErrorMessage(), Marshal.GetLastPInvokeError());
        }

        try
        {
            int result;
            do
            {
                result = fsync(fd);
            }
            while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);

            var error = Marshal.GetLastPInvokeError();
            if (result != 0 && error != EINVAL && error != ENOTSUP_LINUX)
            {
                throw new IOException("fsync failed on folder " + folder + ": " + Marshal.GetLastPInvokeErrorMessage(), error);
            }
        }
        finally
        {
            _ = close(fd);
        }
    }

    /// <summary>
    /// Gives the file a second name (a hard link) without touching the first; false where the file system or
    /// the platform has no hard links, or when the new name is taken.
    /// </summary>
    public static bool TryHardLink(string existing, string newPath)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        int result;
        do
        {
            result = link(existing, newPath);
        }
        while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);

        return result == 0;
    }

    private static int Fsync(SafeFileHandle handle)
    {
        int result;
        do
        {
            result = fsync(handle);
        }
        while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);

        return result;
    }

    private static int Open(string path, int flags)
    {
        int fd;
        do
        {
            fd = open(path, flags);
        }
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);

        return fd;
    }

    // O_DIRECTORY differs between kernels and processors.
    private static int DirectoryFlag()
    {
        if (OperatingSystem.IsMacOS())
        {
            return 0x100000;
        }

        return RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(SafeFileHandle fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
}
