using Microsoft.Win32.SafeHandles;

namespace Tavori.Engine;

/// <summary>What a file is opened for by <see cref="IFileOpener"/>.</summary>
public enum FileOpenFor
{
    /// <summary>Reading an existing file.</summary>
    Read,
    /// <summary>Writing at its end, created when absent.</summary>
    Append,
    /// <summary>Holding a lock on it, created when absent.</summary>
    Lock,
}

/// <summary>
/// The operating system's own opening of the game's files, where the base library cannot promise it: a pipe
/// or a device in a file's place refused at once instead of blocking, a link refused without being followed.
/// The host installs one in <see cref="SafeFile.Opener"/> at start-up.
/// </summary>
public interface IFileOpener
{
    /// <summary>
    /// A handle on the regular file at <paramref name="path"/>, or null with the refusal:
    /// <see cref="FileRead.Missing"/> (nothing there, when reading) or <see cref="FileRead.NotRegular"/> (a link
    /// when <paramref name="followLinks"/> is false, a folder, a pipe, a device). Other failures throw
    /// <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or <see cref="DirectoryNotFoundException"/>.
    /// </summary>
    (SafeFileHandle? handle, FileRead refused) Open(string path, FileOpenFor use, bool followLinks);

    /// <summary>Takes an exclusive lock on the open file without waiting; false while another process holds it.</summary>
    bool TryLock(SafeFileHandle handle);
}
