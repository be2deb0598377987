using System.Runtime.InteropServices;

namespace Kerbside.Platform.Prefs;

/// <summary>What stands at a path: nothing yet, a regular file, or something that is no store (a folder, a FIFO, a device).</summary>
public enum PathKind { Missing, RegularFile, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// The file-system questions the store asks before it touches a path: what stands there (a FIFO must
/// never be opened, since opening one waits for a writer), where a link leads, whether a file is marked
/// read-only, and a name beside a file that nothing holds yet.
/// </summary>
public static class StoreFiles
{
    /// <summary>What stands at <paramref name="path"/>, following links (a dangling link is <see cref="PathKind.Missing"/>).</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var buf = new byte[256];
            if (statx(AtFdCwd, path, 0, StatxType, buf) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ENOENT and ENOTDIR: nothing there (a link may point nowhere yet).
                if (errno is 2 or 20) return PathKind.Missing;
                return ManagedKind(path);
            }
            int mode = BitConverter.ToUInt16(buf, StatxModeOffset) & 0xF000;
            return mode switch
            {
                0x8000 => PathKind.RegularFile,
                0x4000 => PathKind.Directory,
                0x1000 => PathKind.Fifo,
                0x2000 => PathKind.CharacterDevice,
                0x6000 => PathKind.BlockDevice,
                0xC000 => PathKind.Socket,
                _ => PathKind.Other,
            };
        }
        // Windows devices (NUL, CON, COM1) come back from the full path as \\.\NAME.
        if (OperatingSystem.IsWindows() && Path.GetFullPath(path).StartsWith(@"\\.\", StringComparison.Ordinal)) return PathKind.CharacterDevice;
        return ManagedKind(path);
    }

    private static PathKind ManagedKind(string path)
    {
        if (Directory.Exists(path)) return PathKind.Directory;
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>A plain word for a kind, for messages: "a folder", "a FIFO (named pipe)".</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Directory => "a folder",
        PathKind.Fifo => "a FIFO (named pipe)",
        PathKind.CharacterDevice => "a device",
        PathKind.BlockDevice => "a disk device",
        PathKind.Socket => "a socket",
        PathKind.Missing => "missing",
        PathKind.RegularFile => "a file",
        _ => "not a regular file",
    };

    /// <summary>The file a path finally names: the end of its chain of links, or the path itself.</summary>
    public static string FinalTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target is null ? path : Path.GetFullPath(target.FullName);
        }
        catch (IOException) { return path; }
        catch (UnauthorizedAccessException) { return path; }
    }

    /// <summary>True when the file is marked read-only for its owner (the mode, not who runs the game, decides).</summary>
    public static bool IsMarkedReadOnly(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
            return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>True when anything at all (a file, a folder, a link even to nowhere) holds the name.</summary>
    public static bool Taken(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="basePath"/>, or to "-2", "-3" … after it when the
    /// name is taken, never over anything. Returns the name used. Throws when the folder refuses the write.
    /// </summary>
    public static string WriteToFreeName(string basePath, byte[] bytes)
    {
        for (int n = 1; n <= 999; n++)
        {
            var candidate = n == 1 ? basePath : $"{basePath}-{n}";
            if (Taken(candidate)) continue;
            try
            {
                using var fs = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
                return candidate;
            }
            catch (IOException) when (Taken(candidate))
            {
                // Taken between the look and the write: try the next name.
            }
        }
        throw new IOException($"no free name beside {basePath}");
    }

    /// <summary>A name for a temp file beside <paramref name="path"/> that no other process and no other write of this one uses.</summary>
    public static string TempName(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}.tmp";

    private static int tempCounter;

    /// <summary>
    /// Takes the advisory lock that says one game owns the store at <paramref name="storePath"/>: a lock
    /// file beside it, held open exclusively until disposed. Returns nothing when another process holds
    /// it (<paramref name="heldElsewhere"/> true) or when no lock file can be made there (the folder
    /// refuses writes, so no write can happen either).
    /// </summary>
    public static FileStream? TryLock(string storePath, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var lockPath = storePath + ".lock";
        if (KindOf(lockPath) is not (PathKind.Missing or PathKind.RegularFile)) return null;
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock file can be made (the folder refuses writes): try to lock an existing one read-only.
            try
            {
                return File.Exists(lockPath) ? new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None) : null;
            }
            catch (IOException e2) when (IsSharingViolation(e2))
            {
                heldElsewhere = true;
                return null;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    // EWOULDBLOCK from the lock on Linux (11) and macOS (35); the sharing violation on Windows (32).
    private static bool IsSharingViolation(IOException e) =>
        (e.HResult & 0xFFFF) is 11 or 35 or 32 || e.HResult == unchecked((int)0x80070020);

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
