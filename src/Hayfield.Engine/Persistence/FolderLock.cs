namespace Hayfield.Engine.Persistence;

/// <summary>
/// Keeps a second instance of the game off a save folder that one is playing on: the first holds
/// <c>hayfield.lock</c> open with an exclusive lock for as long as it runs (the system lets go of it when the
/// process ends, however it ends), and a second finds the file locked and stops before touching the save.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "hayfield.lock";

    private readonly FileStream? stream;

    private FolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>False while the folder could be locked but is not: a folder that takes no files runs unlocked.</summary>
    public bool IsHeld => stream is not null;

    /// <summary>
    /// Takes the folder's lock. False, with one line in <paramref name="error"/>, only when another instance
    /// holds it; a folder where no lock file can be made (read-only, full) is played without one.
    /// </summary>
    public static bool TryAcquire(string folder, out FolderLock? folderLock, out string error)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        error = string.Empty;
        FileKind kind = SafeFiles.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            error = "the save folder cannot be locked: " + SafeFiles.Refused(path, kind).Message;
            folderLock = null;
            return false;
        }

        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            folderLock = new FolderLock(stream);
            return true;
        }
        catch (IOException) when (SafeFiles.KindOf(path) == FileKind.Regular && IsLockedByAnother(path))
        {
            error = "another Hayfield is already playing on the save folder '" + folder + "'; close it first, or give another folder with --save-dir";
            folderLock = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            folderLock = new FolderLock(null);
            return true;
        }
    }

    public void Dispose() => stream?.Dispose();

    // A file that cannot be opened exclusively, though it can be opened to read, is locked by another process.
    private static bool IsLockedByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is IOException;
        }
    }
}
