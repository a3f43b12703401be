using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Roadstorm.Engine;

/// <summary>
/// One copy of the game per data folder: an advisory lock on a lock file in the folder, held for
/// the life of the process. The kernel lets go of it when the process ends however it ends, so a
/// crash or a kill never leaves a stale lock for the next launch to trip over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "roadstorm.lock";

    /// <summary>The line a second launch on a held folder says.</summary>
    public const string HeldLine = "Roadstorm is already running with this data folder";

    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    private DataFolderLock(SafeFileHandle? handle, FileStream? stream)
    {
        this.handle = handle;
        this.stream = stream;
    }

    /// <summary>The lock on <paramref name="folder"/>, or null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made (a folder that cannot be written); the caller goes on without it.</exception>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                // Unshared, the runtime locks the file for us: Windows by the open itself, other Unixes by flock.
                return new DataFolderLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(path))
            {
                return null;
            }
        }
        var fd = NativeMethods.open(path, OpenFlags, 0x1A4 /* 0644 */);
        if (fd < 0) throw new IOException($"cannot open {path} (error {Marshal.GetLastPInvokeError()})");
        var lockHandle = new SafeFileHandle(fd, ownsHandle: true);
        if (NativeMethods.flock(fd, LockExclusive | LockNoWait) == 0) return new DataFolderLock(lockHandle, null);
        var errno = Marshal.GetLastPInvokeError();
        lockHandle.Dispose();
        if (errno == WouldBlock) return null;
        throw new IOException($"cannot lock {path} (error {errno})");
    }

    // O_RDWR | O_CREAT | O_NOFOLLOW | O_CLOEXEC: a link planted at the lock's name is not followed
    // (O_NOFOLLOW is the one of these that ARM numbers differently on Linux).
    private static readonly int OpenFlags = 0x2 | 0x40 | 0x80000
        | (RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000);
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int WouldBlock = 11;

    public void Dispose()
    {
        // Closing the file lets go of the lock; the file stays, as it says nothing by itself.
        handle?.Dispose();
        stream?.Dispose();
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(string pathname, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int flock(int fd, int operation);
    }
}
