using System.Globalization;
using System.Runtime.InteropServices;
using Elemancer.Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace Elemancer.Engine.Storage;

/// <summary>What a path names, following symbolic links.</summary>
public enum FileKind
{
    /// <summary>Nothing there.</summary>
    Missing,
    /// <summary>A regular file.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A pipe, a device, a socket: something that may block or never end when read.</summary>
    Special,
}

/// <summary>
/// Careful reading and writing of the files the program keeps or loads: only regular files are read, never
/// more than a size limit, and a save goes through a temporary file of its own renamed over the old one.
/// </summary>
public static class StoredFile
{
    /// <summary>Most bytes read from a stored or content file.</summary>
    public const long DefaultMaxBytes = 16L << 20;

    const int AtCurrentDirectory = -100;
    const uint TypeField = 1;
    const uint LinkCountField = 4;
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int DirectoryType = 0x4000;
    const int NoSuchFile = 2;
    const int WouldBlock = 11;
    const int NoSuchDevice = 6;
    const int IsADirectory = 21;
    const int NotADirectory = 20;
    const int TooManyLinks = 40;
    const int EmptyPath = 0x1000;
    const int ReadOnly = 0x0;
    const int WriteOnly = 0x1;
    const int Create = 0x40;
    const int Append = 0x400;
    const int NonBlocking = 0x800;
    const int CloseOnExec = 0x80000;
    const int ReadWriteForAll = 0x1B6;
    const int LockExclusive = 2;
    const int LockWithoutWaiting = 4;

    /// <summary>What <paramref name="path"/> names; a symbolic link is followed (a dangling one is missing).</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            if (LinuxKindOf(path) is { } kind)
            {
                return kind;
            }
        }

        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>A short description of a kind, for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Special => "not a regular file (a pipe, device or socket)",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>The bytes of the regular file at <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">It is not a regular file, is larger than <paramref name="maxBytes"/>, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAll(string path, long maxBytes = DefaultMaxBytes)
    {
        using FileStream stream = OpenToRead(path, maxBytes);

        // The length is read again as the file is: a file that grows meanwhile still stops at the limit.
        var buffer = new MemoryStream((int)stream.Length);
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                throw new FileTooLargeException(path, maxBytes);
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// The regular file at <paramref name="path"/> opened for reading, when it holds at most <paramref name="maxBytes"/>;
    /// the caller reads no more than that (<see cref="ReadAll"/> reads it whole).
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">It is not a regular file, is larger than <paramref name="maxBytes"/>, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static FileStream OpenToRead(string path, long maxBytes)
    {
        FileKind kind = KindOf(path);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException($"{path} does not exist", path);
        }

        if (kind != FileKind.Regular)
        {
            throw new IOException($"{path} is {Describe(kind)}");
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        if (stream.Length > maxBytes)
        {
            stream.Dispose();
            throw new FileTooLargeException(path, maxBytes);
        }

        return stream;
    }

    /// <summary>The text of the regular file at <paramref name="path"/>, read as <see cref="ReadAll"/> does (UTF-8, a byte-order mark dropped).</summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAll(path, maxBytes)), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through <see cref="TempPathOf"/>, created fresh
    /// (whatever had that name, a link included, is removed first and never written through; a folder is set aside
    /// as a damaged file is, with a line in <paramref name="log"/>), flushed to disk and renamed over the old file, so a
    /// reader sees the old file or the new one, never a part of one.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old one is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, Log log)
    {
        string temporary = TempPathOf(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);

        // A folder cannot be removed as a file is, and may hold someone's files: it is kept under another name.
        if (new DirectoryInfo(temporary) is { Exists: true, LinkTarget: null })
        {
            string aside = AsidePath(temporary, TimeProvider.System);
            Directory.Move(temporary, aside);
            log.Warning($"{temporary} is a folder where saves of {path} write their temporary file; it was moved to {aside}");
        }

        // A left-over of a killed run, or a link someone put there: removed, never followed.
        File.Delete(temporary);
        bool created = false;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            created = false;
        }
        finally
        {
            if (created)
            {
                File.Delete(temporary);
            }
        }
    }

    /// <summary>
    /// Opens the regular file at <paramref name="path"/> for appending, made when missing. As with a save, a
    /// symbolic link there is never written through, nor a file with another name (a hard link: its lines would land
    /// in that other file), and nothing but a regular file is opened (a pipe would block the writer, a device swallow
    /// the lines).
    /// </summary>
    /// <exception cref="IOException">It is a link or not a regular file, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be written.</exception>
    public static FileStream OpenToAppend(string path)
    {
        string full = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux() && LinuxOpenOwn(full, WriteOnly | Append, FileAccess.Write) is { } opened)
        {
            opened.Seek(0, SeekOrigin.End);
            return opened;
        }

        return PortableOpenOwn(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending as <see cref="OpenToAppend(string)"/> does, first making room for a
    /// record of <paramref name="record"/> bytes within <paramref name="maxBytes"/>: a file that the record would take
    /// past it becomes <see cref="OlderCopyOf"/> (the older copy before it is dropped) and a new one is begun. Where it
    /// cannot be renamed (a folder in the older copy's place), it is emptied instead, so the file never grows past the
    /// limit but by one record.
    /// </summary>
    /// <exception cref="IOException">It is a link or not a regular file, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be written.</exception>
    public static FileStream OpenToAppend(string path, long record, long maxBytes)
    {
        FileStream file = OpenToAppend(path);
        if (file.Length == 0 || file.Length + record <= maxBytes)
        {
            return file;
        }

        file.Dispose();
        string full = Path.GetFullPath(path);
        try
        {
            File.Move(full, OlderCopyOf(full), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            using FileStream again = OpenToAppend(full);
            again.SetLength(0);
        }

        return OpenToAppend(full);
    }

    /// <summary>The one older copy an appended file keeps when it is full (<c>path.1</c>).</summary>
    public static string OlderCopyOf(string path) => path + ".1";

    /// <summary>
    /// Opens the regular file at <paramref name="path"/>, made when missing, and holds the operating system's lock on it
    /// until the stream is closed. It is opened for reading only, so nothing is ever written into it, and a link there
    /// is refused as <see cref="OpenToAppend(string)"/> refuses one.
    /// </summary>
    /// <exception cref="IOException">
    /// It is a link or not a regular file, or cannot be opened; another process holds the lock (the exception's
    /// <see cref="Exception.HResult"/> is then what the platform reports for a file in use).
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">It may not be opened.</exception>
    public static FileStream OpenToLock(string path)
    {
        string full = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux() && LinuxOpenOwn(full, ReadOnly, FileAccess.Read) is { } opened)
        {
            if (Flock(opened.SafeFileHandle, LockExclusive | LockWithoutWaiting) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                opened.Dispose();
                throw new IOException(
                    error == WouldBlock ? $"{full} is locked by another process" : $"{full} cannot be locked: {Marshal.GetPInvokeErrorMessage(error)}", error);
            }

            return opened;
        }

        // Elsewhere the runtime takes the lock as it opens the file.
        return PortableOpenOwn(full, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
    }

    /// <summary>
    /// Appends <paramref name="record"/> to <paramref name="file"/> as one piece: a write that fails part way (on a full
    /// disk) is cut back off the file, so that the file never ends in part of a record for the next one to run into.
    /// </summary>
    /// <exception cref="IOException">The record could not be written; the file is cut back to where it ended.</exception>
    public static void AppendWhole(Stream file, ReadOnlySpan<byte> record)
    {
        long end = file.CanSeek ? file.Length : -1;
        try
        {
            file.Write(record);
            file.Flush();
        }
        catch (IOException) when (end >= 0)
        {
            file.SetLength(end);
            throw;
        }
    }

    /// <summary>
    /// Where a damaged <paramref name="path"/> is set aside: <c>path.damaged-&lt;local time stamp&gt;</c>, with
    /// <c>-2</c>, <c>-3</c>... added while that name is taken, so that no earlier damaged copy is ever replaced.
    /// </summary>
    public static string AsidePath(string path, TimeProvider clock)
    {
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; KindOf(aside) != FileKind.Missing || File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        return aside;
    }

    /// <summary>The temporary file a save of <paramref name="path"/> writes before its rename.</summary>
    public static string TempPathOf(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>
    /// The file opened with <paramref name="flags"/> (made when missing) with the kernel's refusal of a final link,
    /// then checked to be a regular file of one name; null where that cannot be asked for.
    /// </summary>
    static FileStream? LinuxOpenOwn(string full, int flags, FileAccess access)
    {
        int noFollow = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => 0,
        };
        if (noFollow == 0)
        {
            return null;
        }

        int descriptor;
        try
        {
            descriptor = Open(full, flags | Create | NonBlocking | CloseOnExec | noFollow, ReadWriteForAll);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                TooManyLinks => new IOException($"{full} is a symbolic link"),
                NoSuchDevice => new IOException($"{full} is {Describe(FileKind.Special)}"),
                IsADirectory => new IOException($"{full} is {Describe(FileKind.Directory)}"),
                _ => new IOException($"{full} cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}"),
            };
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        var buffer = new byte[256];
        if (Statx(descriptor, "", EmptyPath, TypeField | LinkCountField, buffer) != 0 || (BitConverter.ToUInt16(buffer, 28) & TypeMask) != RegularType)
        {
            handle.Dispose();
            throw new IOException($"{full} is {Describe(FileKind.Special)}");
        }

        // stx_nlink, a 32-bit field at byte 16.
        uint names = BitConverter.ToUInt32(buffer, 16);
        if (names > 1)
        {
            handle.Dispose();
            throw new IOException($"{full} is a hard link: the file has {names} names, so it is not the game's alone");
        }

        return new FileStream(handle, access, 1);
    }

    /// <summary>The file opened by the runtime after a check for a link, where the kernel cannot be asked to refuse one.</summary>
    static FileStream PortableOpenOwn(string full, FileMode mode, FileAccess access, FileShare share)
    {
        if (new FileInfo(full).LinkTarget is not null)
        {
            throw new IOException($"{full} is a symbolic link");
        }

        FileKind kind = KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new IOException($"{full} is {Describe(kind)}");
        }

        return new FileStream(full, mode, access, share);
    }

    static FileKind? LinuxKindOf(string path)
    {
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentDirectory, path, 0, TypeField, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotADirectory ? FileKind.Missing : null;
        }

        // The type bits of stx_mode, a 16-bit field at byte 28 on every architecture.
        int mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(SafeFileHandle descriptor, int operation);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}

/// <summary>A file larger than the program reads.</summary>
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"{path} is larger than {maxBytes >> 20} MiB, more than such a file can hold");
