namespace Hayfield.Engine.Persistence;

/// <summary>
/// Finds the profile's data folder: <c>--save-dir DIR</c> first, then <c>HAYFIELD_DATA_DIR</c>, then
/// <c>$XDG_DATA_HOME/hayfield</c>, then <c>~/.local/share/hayfield</c>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HAYFIELD_DATA_DIR";
    public const string AppFolderName = "hayfield";

    /// <param name="saveDirOption">The value given with <c>--save-dir</c>, or null when the option was not given.</param>
    /// <param name="folder">The full path of the folder (it may not exist yet).</param>
    /// <param name="error">One line for the player when no usable folder was found.</param>
    public static bool TryResolve(string? saveDirOption, out string folder, out string error) =>
        TryResolve(
            saveDirOption,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            out folder,
            out error);

    internal static bool TryResolve(string? saveDirOption, string? dataDirVariable, string? xdgDataHome, string? home, out string folder, out string error)
    {
        if (saveDirOption is not null)
        {
            // Given on the command line, so relative to where the player ran the game.
            return TryFullPath(saveDirOption, "--save-dir", out folder, out error);
        }

        if (!string.IsNullOrEmpty(dataDirVariable))
        {
            return TryFullPath(dataDirVariable, EnvironmentVariable, out folder, out error);
        }

        // A relative XDG_DATA_HOME is invalid by the base-directory convention and is ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return TryFullPath(Path.Combine(xdgDataHome, AppFolderName), "XDG_DATA_HOME", out folder, out error);
        }

        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            folder = string.Empty;
            error = "Cannot find the home folder to keep saved progress in; give one with --save-dir DIR or " + EnvironmentVariable + ".";
            return false;
        }

        return TryFullPath(Path.Combine(home, ".local", "share", AppFolderName), "the home folder", out folder, out error);
    }

    private static bool TryFullPath(string path, string source, out string folder, out string error)
    {
        folder = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "The data folder from " + source + " is empty.";
            return false;
        }

        try
        {
            folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            error = "The data folder '" + path + "' from " + source + " is not a valid path: " + ex.Message;
            return false;
        }

        error = string.Empty;
        return true;
    }
}
