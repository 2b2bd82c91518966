using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// The C library's open(2) with O_NOFOLLOW and O_NONBLOCK, fstat(2) and flock(2), what the base library does
/// not offer: the file is opened without following a link and without blocking on a pipe, then checked to be
/// a regular file. Every process that keeps the game's files installs it first (<see cref="Install"/>).
/// </summary>
internal sealed partial class LinuxFileOpener : IFileOpener
{
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int EPERM = 1, ENOENT = 2, ENXIO = 6, EAGAIN = 11, EACCES = 13, ENOTDIR = 20, EISDIR = 21, EROFS = 30, ELOOP = 40;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;
    private const int LOCK_EX = 2, LOCK_NB = 4;

    // Where the flags and struct stat differ between the two 64-bit Linux ABIs.
    private static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;
    private static readonly int ModeOffset = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 16 : 24;

    /// <summary>Linux on the two ABIs whose flags and struct stat are known here.</summary>
    public static readonly bool Usable = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>Makes it <see cref="SafeFile"/>'s opener where it is usable; elsewhere the base library's opening stays.</summary>
    public static void Install()
    {
        if (Usable) SafeFile.Opener = new LinuxFileOpener();
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SysOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int SysFstat(int fd, byte* stat);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int SysFlock(int fd, int operation);

    public unsafe (SafeFileHandle? handle, FileRead refused) Open(string path, FileOpenFor use, bool followLinks)
    {
        int flags = O_NONBLOCK | O_CLOEXEC | (followLinks ? 0 : O_NOFOLLOW) | use switch
        {
            FileOpenFor.Append => O_WRONLY | O_APPEND | O_CREAT,
            FileOpenFor.Lock => O_CREAT,
            _ => 0,
        };
        int fd = SysOpen(path, flags, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = $"cannot open {path}: {Marshal.GetPInvokeErrorMessage(errno)}";
            return errno switch
            {
                // No such file, or a file where a folder of its path should be: nothing is there.
                ENOENT or ENOTDIR when use == FileOpenFor.Read => (null, FileRead.Missing),
                ELOOP or EISDIR or ENXIO => (null, FileRead.NotRegular),
                ENOENT or ENOTDIR => throw new DirectoryNotFoundException(why),
                EACCES or EPERM or EROFS => throw new UnauthorizedAccessException(why),
                _ => throw new IOException(why),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        byte* stat = stackalloc byte[256];
        if (SysFstat(fd, stat) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"cannot examine {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        if ((*(uint*)(stat + ModeOffset) & S_IFMT) != S_IFREG)
        {
            handle.Dispose();
            return (null, FileRead.NotRegular);
        }
        return (handle, FileRead.Read);
    }

    public bool TryLock(SafeFileHandle handle)
    {
        if (SysFlock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == EAGAIN) return false;
        throw new IOException($"cannot lock: {Marshal.GetPInvokeErrorMessage(errno)}");
    }
}
