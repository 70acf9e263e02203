using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hayfield.Engine.Persistence;

/// <summary>What stands at a path, looked at without following a link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    /// <summary>A device, a FIFO, a socket: nothing the game reads or writes.</summary>
    Other,
}

/// <summary>
/// File access for a folder the player (or someone else) may have tampered with: reads take only regular
/// files and at most a given size, so a device or a FIFO cannot hang or flood the game; writes never go
/// through a link, and temporary files are created exclusively so a planted file cannot be written into.
/// Failures are <see cref="IOException"/>s with a message a player can act on.
/// </summary>
public static class SafeFiles
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;

    private static bool statxMissing;

    /// <summary>What is at <paramref name="path"/>; a link is reported as a link, not as what it points to.</summary>
    public static FileKind KindOf(string path) => Kind(path, followLink: false);

    /// <summary>What <paramref name="path"/> resolves to, following links; a dangling link is missing.</summary>
    public static FileKind KindOfTarget(string path) => Kind(path, followLink: true);

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. Null when nothing is there;
    /// throws <see cref="IOException"/> when the path holds something else or more than the limit.
    /// </summary>
    public static byte[]? ReadRegular(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        switch (KindOfTarget(path))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Regular:
                break;
            case FileKind.Directory:
                throw new IOException("it is a folder, not a file");
            default:
                throw new IOException("it is not a regular file (a device, pipe or socket), so it was not read");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // The length is checked as the bytes come, not only up front: a file can grow while it is read.
        var bytes = new byte[(int)Math.Min(Math.Max(0, stream.Length), maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == bytes.Length)
            {
                if (total > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref bytes, (int)Math.Min((long)bytes.Length * 2, maxBytes + 1));
            }

            int n = stream.Read(bytes, total, bytes.Length - total);
            if (n == 0) break;
            total += n;
        }

        if (total > maxBytes) throw TooLarge(maxBytes);
        if (total != bytes.Length) Array.Resize(ref bytes, total);
        return bytes;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new file at <paramref name="path"/> and flushes it to disk. A stale
    /// regular file there is removed first; a link, folder or anything else there is refused, never written
    /// through. The file is created exclusively, so nothing planted in the meantime is opened.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        RemoveStale(path);
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None);
        if (bytes.Length > 0) RandomAccess.Write(handle, bytes, 0);
        RandomAccess.FlushToDisk(handle);
    }

    /// <summary>Removes a leftover regular file (or does nothing when the path is free); refuses anything else.</summary>
    public static void RemoveStale(string path)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing:
                return;
            case FileKind.Regular:
                File.Delete(path);
                return;
            default:
                throw Refused(path, KindOf(path));
        }
    }

    /// <summary>
    /// Opens a file to append to, creating it when missing; a link or anything but a regular file at the path
    /// is refused. The stream has no buffer of its own, so a failed write cannot fail again when it is closed.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        FileKind kind = KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw Refused(path, kind);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>The line for a path the game will not use, naming what stands there.</summary>
    public static IOException Refused(string path, FileKind kind) => new(kind switch
    {
        FileKind.Link => "'" + path + "' is a link; the game does not write through links",
        FileKind.Directory => "'" + path + "' is a folder where the game keeps a file; move it away",
        _ => "'" + path + "' is not a regular file (a device, pipe or socket); move it away",
    });

    private static IOException TooLarge(long maxBytes) =>
        new("it is larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes, so it was not read");

    private static FileKind Kind(string path, bool followLink)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!statxMissing && OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = default(StatxBuffer);
                if (Native.statx(AtFdCwd, path, followLink ? 0 : AtSymlinkNoFollow, StatxType, ref buffer) != 0)
                {
                    // Nothing there, or a folder on the way that may not be looked into: either way there is
                    // nothing to read, and a write that follows says what went wrong.
                    return FileKind.Missing;
                }

                return (buffer.Mode & TypeMask) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.Link,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                statxMissing = true;
            }
        }

        // Elsewhere: what the runtime can tell (it cannot tell a device from a file).
        var info = new FileInfo(path);
        if (info.Attributes == (FileAttributes)(-1)) return FileKind.Missing;
        if (!followLink && info.LinkTarget is not null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort Mode;
    }

    private static class Native
    {
#pragma warning disable SYSLIB1054, CA5392 // a plain blittable call; the source-generated form needs unsafe code
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref StatxBuffer buffer);
#pragma warning restore SYSLIB1054, CA5392
    }
}
