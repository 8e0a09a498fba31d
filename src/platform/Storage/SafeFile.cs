using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fusewick.Platform.Storage;

/// <summary>What is at a path, looked at without following a link there.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    /// <summary>A pipe, a device, a socket: nothing the game reads or writes.</summary>
    Special,
}

/// <summary>
/// The game's own files, read and written so that nothing planted in the data folder can lead it
/// elsewhere: reads take regular files only, up to a size limit, and never wait on a pipe; new
/// files are created fresh (never through an existing link), then renamed into place; appends
/// refuse links. On Linux this asks the system directly; elsewhere it keeps to what .NET offers
/// (the size limit still holds there).
/// </summary>
public static class SafeFile
{
    /// <summary>Far above anything the game writes; a prefs or placement file beyond it is not ours.</summary>
    public const long SmallFileLimit = 1L << 20;

    /// <summary>What is at <paramref name="path"/>; a link is reported as a link, not as what it points to.</summary>
    public static FileKind KindOf(string path)
    {
        if (Native.Available)
        {
            var buffer = default(Native.StatxBuffer);
            if (Native.statx(Native.AtCurrentDirectory, path, Native.AtSymlinkNoFollow, Native.StatxType | Native.StatxSize, ref buffer) != 0)
                return FileKind.Missing;
            return Native.Kind(buffer.Mode);
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (info.Exists) return FileKind.Regular;
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/> (a link to one is followed).
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, is too large, or cannot be read; the message says which.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var handle = OpenForReading(path);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw TooLarge(maxBytes);
        // Read to the end rather than trusting the length: a file can grow while it is read.
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(length, 4096) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0) break;
            total += read;
            if (total > maxBytes) throw TooLarge(maxBytes);
        }
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Writes a new file at <paramref name="temporaryPath"/> (whatever was there, a link included, is
    /// removed first and never written through), flushes it to disk, renames it over
    /// <paramref name="path"/> and flushes the folder so the rename itself survives a power cut.
    /// </summary>
    public static void WriteReplacing(string path, string temporaryPath, ReadOnlySpan<byte> bytes)
    {
        // A link or a stale file of ours: the entry goes, its target is never touched.
        if (KindOf(temporaryPath) is FileKind.Link or FileKind.Regular or FileKind.Special) File.Delete(temporaryPath);
        try
        {
            // CreateNew fails on anything that appeared there since, a dangling link included.
            using (var stream = new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporaryPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporaryPath);
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>
    /// Appends to a regular file, creating it when missing. A link, a pipe or a device in its place is
    /// moved aside (to <paramref name="path"/>.1) rather than written through, and so is a file that
    /// has grown past <paramref name="rotateAt"/> bytes: the log keeps one older part.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes, long rotateAt)
    {
        var kind = KindOf(path);
        if (kind is FileKind.Link or FileKind.Special || (kind == FileKind.Regular && new FileInfo(path).Length + bytes.Length > rotateAt))
            File.Move(path, path + ".1", overwrite: true);
        using var stream = OpenAppend(path);
        stream.Write(bytes);
    }

    /// <summary>Opens a file for appending, never through a link, never blocking on a pipe.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (Native.Available)
        {
            int fd = Native.open(path, Native.WriteOnly | Native.Append | Native.Create | Native.NonBlocking | Native.CloseOnExec | Native.NoFollow, Native.UserReadWrite);
            if (fd < 0) throw Native.Error(path, Marshal.GetLastPInvokeError());
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (Native.KindOf(handle) != FileKind.Regular)
            {
                handle.Dispose();
                throw new IOException($"'{path}' is not a regular file");
            }
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        if (KindOf(path) == FileKind.Link) throw new IOException($"'{path}' is a link");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Asks the system to write a folder's entries (a rename into it) to disk, where it allows that.</summary>
    public static void FlushFolder(string? directory)
    {
        if (!Native.Available || string.IsNullOrEmpty(directory)) return;
        int fd = Native.open(directory, Native.ReadOnly | Native.CloseOnExec, 0);
        if (fd < 0) return;
        _ = Native.fsync(fd);
        _ = Native.close(fd);
    }

    private static SafeFileHandle OpenForReading(string path)
    {
        if (!Native.Available)
        {
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        // Non-blocking, so a pipe put in the file's place cannot stall the start.
        int fd = Native.open(path, Native.ReadOnly | Native.NonBlocking | Native.CloseOnExec, 0);
        if (fd < 0) throw Native.Error(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Native.KindOf(handle);
        if (kind == FileKind.Regular) return handle;
        handle.Dispose();
        throw new IOException(kind == FileKind.Directory ? $"'{path}' is a folder, not a file" : $"'{path}' is not a regular file (a pipe or a device)");
    }

    private static IOException TooLarge(long maxBytes) => new($"it is larger than {maxBytes} bytes");

    private static void TryDelete(string path)
    {
        try
        {
            if (KindOf(path) is FileKind.Regular or FileKind.Link) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next write removes it first anyway.
        }
    }

    /// <summary>The few Linux calls .NET does not offer: a non-blocking, no-follow open, the file's type, a folder's flush.</summary>
    private static class Native
    {
        public const int AtCurrentDirectory = -100;
        public const int AtSymlinkNoFollow = 0x100;
        public const int AtEmptyPath = 0x1000;
        public const uint StatxType = 0x1;
        public const uint StatxSize = 0x200;
        public const int ReadOnly = 0;
        public const int WriteOnly = 1;
        public const int Create = 0x40;
        public const int Append = 0x400;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;
        public const int UserReadWrite = 0x1A4; // rw-r--r--

        private const int NotFound = 2;
        private const int Denied = 13;
        private const int LinkLoop = 40;

        public static readonly bool Available = OperatingSystem.IsLinux()
            && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

        // O_NOFOLLOW differs between the two architectures.
        public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;

        [StructLayout(LayoutKind.Explicit, Size = 256)]
        public struct StatxBuffer
        {
            [FieldOffset(28)] public ushort Mode;
            [FieldOffset(40)] public ulong Size;
        }

        public static FileKind Kind(ushort mode) => (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Special,
        };

        public static FileKind KindOf(SafeFileHandle handle)
        {
            var buffer = default(StatxBuffer);
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, ref buffer) != 0) return FileKind.Special;
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
            return Kind(buffer.Mode);
        }

        public static Exception Error(string path, int errno)
        {
            string reason = Marshal.GetPInvokeErrorMessage(errno);
            return errno switch
            {
                NotFound => new FileNotFoundException($"'{path}' does not exist", path),
                Denied => new UnauthorizedAccessException($"Access to '{path}' is denied ({reason})"),
                LinkLoop => new IOException($"'{path}' is a link, which the game does not write through"),
                _ => new IOException($"'{path}': {reason}"),
            };
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref StatxBuffer buffer);

        [DllImport("libc")]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
