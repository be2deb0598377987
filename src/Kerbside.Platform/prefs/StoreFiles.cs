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

    /// <summary>
    /// The path with every link in it resolved, the folders' as well as the last part's (where a file
    /// really lies); the full path as it is where that cannot be told.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (!OperatingSystem.IsWindows())
        {
            var resolved = realpath(full, IntPtr.Zero);
            if (resolved != IntPtr.Zero)
            {
                try { return Marshal.PtrToStringUTF8(resolved) ?? full; }
                finally { free(resolved); }
            }
            return full;
        }
        return FinalTarget(full);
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
    /// it (<paramref name="heldElsewhere"/> true), or when it cannot be taken at all (<paramref name="why"/>
    /// says why, in words for the player): a game without the lock cannot know that it is alone, so it
    /// must not write.
    /// </summary>
    public static FileStream? TryLock(string storePath, out bool heldElsewhere, out string? why)
    {
        heldElsewhere = false;
        why = null;
        var lockPath = storePath + ".lock";
        var kind = KindOf(lockPath);
        if (kind is not (PathKind.Missing or PathKind.RegularFile))
        {
            why = $"the lock file {ShowPath(lockPath)} is {Describe(kind)}";
            return null;
        }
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
            // No lock file can be made (the folder refuses writes): an existing one can still be locked
            // read-only, and then the game owns the store, though its writes fail until the folder allows them.
            try
            {
                if (File.Exists(lockPath)) return new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (IOException e2) when (IsSharingViolation(e2))
            {
                heldElsewhere = true;
                return null;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            var folder = Path.GetDirectoryName(lockPath)!;
            why = FolderProblem(folder) ?? (e is UnauthorizedAccessException ? $"{ShowPath(folder)} is not writable" : Brief(e.Message));
            return null;
        }
    }

    /// <summary>
    /// What keeps <paramref name="folder"/> from being a folder for files: the nearest part of it that
    /// exists is something else (a file, a device), in words; nothing when it is a folder or can become one.
    /// </summary>
    public static string? FolderProblem(string folder)
    {
        for (var at = Path.GetFullPath(folder); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            var kind = KindOf(at);
            if (kind == PathKind.Missing) continue;
            return kind == PathKind.Directory ? null : $"{ShowPath(at)} is {Describe(kind)}, not a folder";
        }
        return null;
    }

    /// <summary>Longest path a message shows whole; a longer one is shown by its two ends.</summary>
    public const int ShownPathChars = 160;

    /// <summary>A path as a message shows it: whole up to <see cref="ShownPathChars"/>, otherwise its start and its end.</summary>
    public static string ShowPath(string path) =>
        path.Length <= ShownPathChars ? path : string.Concat(path.AsSpan(0, ShownPathChars / 2 - 10), "…", path.AsSpan(path.Length - (ShownPathChars / 2 + 9)));

    /// <summary>
    /// A system message as a line shows it: one line, no control characters, at most 160 characters,
    /// cut after a whole word.
    /// </summary>
    public static string Brief(string message)
    {
        var sb = new System.Text.StringBuilder(message.Length);
        foreach (var c in message.Trim()) sb.Append(char.IsControl(c) ? ' ' : c);
        var s = sb.ToString().TrimEnd('.');
        if (s.Length <= 160) return s;
        int cut = s.LastIndexOf(' ', 159);
        return s[..(cut > 80 ? cut : 159)] + "…";
    }

    /// <summary>
    /// Reads a file that must be a regular file of at most <paramref name="maxBytes"/>: a device, FIFO or
    /// folder is refused before it is opened (a FIFO would wait for a writer, a device never ends), and
    /// the bound holds while reading, whatever the file's size said. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> with a message in words.
    /// </summary>
    public static byte[] ReadRegular(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind == PathKind.Missing) throw new FileNotFoundException("there is no such file", path);
        if (kind != PathKind.RegularFile) throw new NotAFileException(kind);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        if (fs.Length > maxBytes) throw new FileTooLargeException(fs.Length, maxBytes);
        var buffer = new byte[(int)Math.Min(fs.Length, maxBytes) + 1];
        int got = 0;
        while (true)
        {
            if (got == buffer.Length)
            {
                // The file grew while it was read: it may grow only to the bound.
                if (buffer.Length > maxBytes) throw new FileTooLargeException(got, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            int n = fs.Read(buffer, got, buffer.Length - got);
            if (n == 0) break;
            got += n;
        }
        if (got > maxBytes) throw new FileTooLargeException(got, maxBytes);
        return got == buffer.Length ? buffer : buffer[..got];
    }

    /// <summary>Something that is no regular file stands where a file was to be read.</summary>
    public sealed class NotAFileException(PathKind kind) : IOException($"it is {Describe(kind)}, not a file");

    /// <summary>A file larger than a reader takes.</summary>
    public sealed class FileTooLargeException(long size, long max)
        : IOException($"it is {Size(size)}, more than the {Size(max)} it may be")
    {
        private static string Size(long bytes) => bytes >= 1 << 20
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 20):0.#} MB")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB");
    }

    /// <summary>
    /// Moves <paramref name="path"/> to <paramref name="basePath"/>, or to "-2", "-3" … after it when the
    /// name is taken, never over anything. Returns the name used; throws when the move cannot be made.
    /// </summary>
    public static string MoveToFreeName(string path, string basePath)
    {
        for (int n = 1; n <= 999; n++)
        {
            var candidate = n == 1 ? basePath : $"{basePath}-{n}";
            if (Taken(candidate)) continue;
            try
            {
                // A move that does not replace: it fails, rather than writes over, a name taken meanwhile.
                if (KindOf(path) == PathKind.Directory) Directory.Move(path, candidate);
                else File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (Taken(candidate) && KindOf(path) != PathKind.Missing)
            {
                // Taken between the look and the move: try the next name.
            }
        }
        throw new IOException($"no free name beside {ShowPath(basePath)}");
    }

    /// <summary>
    /// Removes the temp files that writes of <paramref name="file"/> left when their process was killed
    /// ("NAME.tmp", "NAME.PID-N.tmp"); only the owner of the store may, since another game's write may be
    /// under way. <paramref name="namePattern"/> is a regular expression for the names (no anchors).
    /// </summary>
    public static void RemoveStaleTemps(string folder, string namePattern)
    {
        if (!Directory.Exists(folder)) return;
        var stale = new System.Text.RegularExpressions.Regex($@"^{namePattern}(\.\d+-\d+)?\.tmp$");
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder))
                if (stale.IsMatch(Path.GetFileName(f)) && KindOf(f) == PathKind.RegularFile) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // EWOULDBLOCK from the lock on Linux (11) and macOS (35); the sharing violation on Windows (32).
    private static bool IsSharingViolation(IOException e) =>
        (e.HResult & 0xFFFF) is 11 or 35 or 32 || e.HResult == unchecked((int)0x80070020);

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr p);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
