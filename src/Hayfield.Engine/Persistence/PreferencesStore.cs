using System.Globalization;
using System.Runtime.InteropServices;
using System.Security;

namespace Hayfield.Engine.Persistence;

/// <summary>
/// The key-value store all progress lives in: 32-bit ints, floats and strings by key, one type per key,
/// kept in one file (<c>prefs.json</c>) in the profile's data folder.
/// </summary>
/// <remarks>
/// Writes are atomic: the new file is written beside the old one as <c>prefs.json.tmp</c>, flushed to disk and
/// renamed over it, so the main file never goes missing. The file that was on disk before, when it is known good,
/// is kept as <c>prefs.json.bak</c>. A main file that fails to load is moved aside as <c>prefs.json.corrupt</c> and
/// the backup is loaded; from then on the backup is left alone until a new main file has been written, so a bad
/// session cannot push the last good save out. Save never throws for disk trouble: it returns false, and the
/// values stay in memory. Not thread-safe; the game uses it from the main thread.
/// </remarks>
public sealed class PreferencesStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, PrefValue>> _sorted = [];
    private readonly Action<string> _logError;
    private readonly TimeProvider _clock;

    private readonly List<Action> _writers = [];
    private readonly PrefsFileWriter _fileWriter = new();

    // The bytes of the main file on disk while it is known good (loaded and verified, or written by us), kept in a
    // buffer reused from write to write. Not held after a failed load: nothing may become the backup until a new
    // main file has been written.
    private byte[] _goodMain = [];
    private int _goodMainLength;
    private bool _hasGoodMain;
    private bool _saveFailureReported;
    private string? _folderProblem;

    /// <param name="folder">The profile's data folder, a full path (see <see cref="DataFolder"/>). Created on the first save.</param>
    /// <param name="logError">Receives one line per problem (failed load, failed save, refused write).</param>
    /// <param name="clock">Names the files set aside by <see cref="ResetProfile"/>; the system clock when null.</param>
    public PreferencesStore(string folder, Action<string> logError, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(logError);
        if (!Path.IsPathFullyQualified(folder))
        {
            throw new ArgumentException("The data folder must be a full path: '" + folder + "'.", nameof(folder));
        }

        Folder = Path.TrimEndingDirectorySeparator(folder);
        FilePath = Path.Combine(Folder, FileName);
        TempPath = FilePath + ".tmp";
        BackupPath = FilePath + ".bak";
        CorruptPath = FilePath + ".corrupt";
        BackupTempPath = BackupPath + ".tmp";
        ProbePath = Path.Combine(Folder, ".write-check");
        _logError = logError;
        _clock = clock ?? TimeProvider.System;
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>Where a main file that failed to load is kept for the player to inspect.</summary>
    public string CorruptPath { get; }

    internal string TempPath { get; }

    internal string BackupTempPath { get; }

    internal string ProbePath { get; }

    /// <summary>True when values changed since the last successful load or save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The last load or save problem, or null once a save succeeds.</summary>
    public string? LastError { get; private set; }

    public LoadOutcome LastLoad { get; private set; }

    /// <summary>Files written since this store was made (the crash checks compare what is on disk with each).</summary>
    public int WriteCount { get; private set; }

    public int Count => _values.Count;

    /// <summary>Called with the temporary file's path just before it is renamed over the main file; a test throws here to act as a crash.</summary>
    internal Action<string>? BeforeRenameForTest { get; set; }

    /// <returns>False, with a log line, when the key or value is text that cannot be saved (an unpaired surrogate).</returns>
    public bool SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));

    public bool SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));

    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsSavableText(value))
        {
            Refuse(key, "its value");
            return false;
        }

        return Set(key, PrefValue.OfString(value));
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The type the key holds, or null when absent.</summary>
    public PrefKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PrefValue v) ? v.Kind : null;
    }

    /// <returns>True when the key was present.</returns>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key))
        {
            return false;
        }

        IsDirty = true;
        return true;
    }

    public void AddWriter(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        _writers.Add(write);
    }

    public void RemoveWriter(Action write) => _writers.Remove(write);

    public void MarkChanged() => IsDirty = true;

    /// <summary>
    /// Checks at start that the folder takes files, so a player learns at once (not at the first save) that
    /// progress will not be kept: the folder is a folder, nothing but files stands where the save's files go,
    /// and a file can be made there. False with <see cref="LastError"/> set and logged once when it cannot.
    /// While a wrong thing stands at one of the save's paths, nothing is written, so the save there is kept.
    /// </summary>
    public bool CheckWritable()
    {
        _folderProblem = FolderProblem();
        if (_folderProblem is not null)
        {
            ReportSaveFailure(FolderProblemLine());
            return false;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            SafeFiles.WriteNew(ProbePath, []);
            File.Delete(ProbePath);
            return true;
        }
        catch (Exception ex) when (IsDiskFailure(ex))
        {
            ReportSaveFailure("Could not save preferences in folder '" + Folder + "': " + ex.Message);
            return false;
        }
    }

    // The save's own paths must hold regular files or nothing; the temporary ones may not even be links.
    private string? FolderProblem()
    {
        FileKind folder = SafeFiles.KindOfTarget(Folder);
        if (folder is not (FileKind.Missing or FileKind.Directory))
        {
            return "it is not a folder";
        }

        foreach (string path in (ReadOnlySpan<string>)[FilePath, BackupPath])
        {
            FileKind kind = SafeFiles.KindOf(path);
            if (kind is FileKind.Directory or FileKind.Other) return SafeFiles.Refused(path, kind).Message;
        }

        foreach (string path in (ReadOnlySpan<string>)[TempPath, BackupTempPath, ProbePath])
        {
            FileKind kind = SafeFiles.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular)) return SafeFiles.Refused(path, kind).Message;
        }

        return null;
    }

    private string FolderProblemLine() => "The save folder '" + Folder + "' cannot hold the save: " + _folderProblem;

    private void ReportSaveFailure(string line)
    {
        LastError = line;
        if (!_saveFailureReported)
        {
            _saveFailureReported = true;
            _logError(line);
        }
    }

    /// <summary>
    /// Writes the store to disk atomically, rotating the previous good file to the backup. The writers run
    /// first, so values kept in memory go out together with everything else.
    /// </summary>
    /// <returns>False when the disk refused; <see cref="LastError"/> says why and the first failure in a row is logged.</returns>
    /// <exception cref="InvalidOperationException">Neither <see cref="Load"/> nor <see cref="ResetProfile"/> has run: saving would replace a file nobody has read.</exception>
    public bool Save()
    {
        if (LastLoad == LoadOutcome.NotLoaded)
        {
            throw new InvalidOperationException("Load the preferences before saving them, or an unread save would be replaced.");
        }

        for (int i = 0; i < _writers.Count; i++)
        {
            _writers[i]();
        }

        if (!IsDirty && _hasGoodMain)
        {
            return true;
        }

        if (_folderProblem is not null)
        {
            // Something stands where the save's files go: writing around it could lose the save that is there.
            ReportSaveFailure(FolderProblemLine());
            return false;
        }

        ReadOnlySpan<byte> bytes = _fileWriter.Write(SortedEntries());
        if (_hasGoodMain && bytes.SequenceEqual(_goodMain.AsSpan(0, _goodMainLength)))
        {
            // Changed and changed back: rewriting would only push the older backup out.
            IsDirty = false;
            return true;
        }

        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
            SafeFiles.WriteNew(TempPath, bytes);
            if (_hasGoodMain)
            {
                // The file on disk is known good, so it becomes the backup. Its bytes are written from memory to a
                // temporary file and renamed, so neither the main file nor the old backup is ever half-written.
                SafeFiles.WriteNew(BackupTempPath, _goodMain.AsSpan(0, _goodMainLength));
                File.Move(BackupTempPath, BackupPath, overwrite: true);
            }

            BeforeRenameForTest?.Invoke(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception ex) when (IsDiskFailure(ex))
        {
            // A full disk: give back the space a half-written temporary file holds. The main file is untouched.
            TryRemove(TempPath);
            TryRemove(BackupTempPath);
            ReportSaveFailure("Could not save preferences in folder '" + Folder + "': " + ex.Message);
            return false;
        }

        KeepGoodMain(bytes);
        WriteCount++;
        _saveFailureReported = false;
        LastError = null;
        IsDirty = false;
        return true;
    }

    private void KeepGoodMain(ReadOnlySpan<byte> bytes)
    {
        if (_goodMain.Length < bytes.Length)
        {
            _goodMain = new byte[Math.Max(bytes.Length, _goodMain.Length * 2)];
        }

        bytes.CopyTo(_goodMain);
        _goodMainLength = bytes.Length;
        _hasGoodMain = true;
    }

    /// <summary>Replaces the values in memory with the saved ones, recovering from the backup when the main file is missing or bad.</summary>
    public LoadOutcome Load()
    {
        _values.Clear();
        IsDirty = false;
        _hasGoodMain = false;
        LastLoad = LoadCore();
        MakeRoom();
        return LastLoad;
    }

    private LoadOutcome LoadCore()
    {
        FileState main = ReadVerified(FilePath, out byte[]? mainBytes, out string mainReason);
        if (main == FileState.Good)
        {
            KeepGoodMain(mainBytes!);
            return LoadOutcome.Loaded;
        }

        // A folder standing where the backup goes is no backup; the start-up check reports it.
        bool backupExists = SafeFiles.KindOf(BackupPath) is not (FileKind.Missing or FileKind.Directory);
        if (main == FileState.Missing && !backupExists)
        {
            return LoadOutcome.Fresh;
        }

        string line = main == FileState.Missing
            ? "Preferences file '" + FilePath + "' is missing"
            : "Preferences file '" + FilePath + "' could not be loaded (" + mainReason + ")" + SetAside(FilePath, CorruptPath);

        LoadOutcome outcome;
        FileState backup = ReadVerified(BackupPath, out _, out string backupReason);
        if (backup == FileState.Good)
        {
            line += "; loaded the backup '" + BackupPath + "'.";
            outcome = LoadOutcome.RecoveredFromBackup;
        }
        else
        {
            line += backup == FileState.Missing
                ? "; there is no backup, starting with empty preferences."
                : "; the backup could not be loaded either (" + backupReason + ")" + SetAside(BackupPath, BackupPath + ".corrupt") + ", starting with empty preferences.";
            outcome = LoadOutcome.StartedEmpty;
        }

        LastError = line;
        _logError(line);
        return outcome;
    }

    /// <summary>
    /// Starts a fresh profile without destroying the old one: the main file and the backup are renamed to
    /// <c>prefs.json.reset-&lt;UTC time&gt;</c> and <c>prefs.json.bak.reset-&lt;UTC time&gt;</c>, and memory is cleared.
    /// </summary>
    /// <returns>False, with a log line and nothing cleared, when a file could not be moved.</returns>
    public bool ResetProfile()
    {
        string stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            // Backup first: if the main file then cannot move, the save is still whole where it was.
            MoveToFreeName(BackupPath, BackupPath + ".reset-" + stamp);
            MoveToFreeName(FilePath, FilePath + ".reset-" + stamp);
        }
        catch (Exception ex) when (IsDiskFailure(ex))
        {
            LastError = "Could not reset the profile in folder '" + Folder + "': " + ex.Message;
            _logError(LastError);
            return false;
        }

        _values.Clear();
        _hasGoodMain = false;
        IsDirty = false;
        LastLoad = LoadOutcome.Fresh;
        MakeRoom();
        return true;
    }

    // Keys the game adds as it goes (a plot paid into, a storage, a flag first set) fit without the table
    // growing in the middle of play.
    private const int KeyRoom = 1024;

    private void MakeRoom() => _values.EnsureCapacity(_values.Count + KeyRoom);

    private bool Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsSavableText(key))
        {
            Refuse(key, "its key");
            return false;
        }

        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(value))
        {
            return true;
        }

        slot = value;
        IsDirty = true;
        return true;
    }

    private void Refuse(string key, string what) =>
        _logError("Preferences refused a write to key '" + key.Replace("\\", "\\\\", StringComparison.Ordinal) + "': " + what + " holds an unpaired surrogate and could not be saved.");

    // Also read by the state hash; the list is reused, so copy it before the next call.
    /// <summary>The values in memory as a save file would hold them (a replay starts from this); null for a fresh profile.</summary>
    public byte[]? Snapshot() =>
        LastLoad is LoadOutcome.Fresh or LoadOutcome.NotLoaded && _values.Count == 0 ? null : PrefsFile.Serialize(SortedEntries());

    internal List<KeyValuePair<string, PrefValue>> SortedEntries()
    {
        _sorted.Clear();
        foreach (KeyValuePair<string, PrefValue> pair in _values)
        {
            _sorted.Add(pair);
        }

        _sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return _sorted;
    }

    private FileState ReadVerified(string path, out byte[]? bytes, out string reason)
    {
        reason = string.Empty;
        bytes = null;
        if (SafeFiles.KindOfTarget(path) == FileKind.Directory)
        {
            // Nothing to load there; the first write reports the folder in the way (and so does the start-up check).
            return FileState.Missing;
        }

        try
        {
            bytes = SafeFiles.ReadRegular(path, PrefsFile.MaxFileBytes);
            if (bytes is null)
            {
                return FileState.Missing;
            }
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            bytes = null;
            return FileState.Missing;
        }
        catch (Exception ex) when (IsDiskFailure(ex))
        {
            bytes = null;
            reason = "it could not be read: " + ex.Message;
            return FileState.Bad;
        }

        if (!PrefsFile.TryParse(bytes, _values, out reason))
        {
            bytes = null;
            return FileState.Bad;
        }

        return FileState.Good;
    }

    private static string SetAside(string path, string asidePath)
    {
        try
        {
            File.Move(path, asidePath, overwrite: true);
            return ", kept it as '" + asidePath + "'";
        }
        catch (Exception ex) when (IsDiskFailure(ex))
        {
            return ", and it could not be set aside (" + ex.Message + ")";
        }
    }

    private static void MoveToFreeName(string path, string target)
    {
        if (!File.Exists(path))
        {
            return;
        }

        string candidate = target;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = target + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, candidate, overwrite: false);
    }

    private static void TryRemove(string path)
    {
        try
        {
            SafeFiles.RemoveStale(path);
        }
        catch (Exception ex) when (IsDiskFailure(ex))
        {
            // Left for the next write, which removes a stale temporary file first.
        }
    }

    private static bool IsDiskFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException;

    private static bool IsSavableText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    private enum FileState
    {
        Missing,
        Good,
        Bad,
    }
}
