using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Input;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.UI;

/// <summary>
/// F12 writes a picture of the screen to the pictures folder (<c>$XDG_PICTURES_DIR</c>, else
/// <c>~/Pictures/Hayfield</c>) and a toast says where. The picture is of the frame before the toast shows.
/// </summary>
public sealed class ScreenshotKey : Component
{
    public Key key = Key.F12;
    public string savedText = "Screenshot saved to {0}";
    public string noWindowText = "Screenshots need the game's window";

    /// <summary>Where the pictures go: the environment's pictures folder, else a folder of the game's in ~/Pictures.</summary>
    public static string PicturesFolder(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? xdg = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, "Pictures", "Hayfield");
    }

    /// <summary>hayfield-2026-12-25-143002.png, with -2, -3 ... when a picture of that second exists.</summary>
    public static string NextPath(string folder, DateTimeOffset now)
    {
        string name = "hayfield-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, name + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, name + "-" + i.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }

    protected override void Update()
    {
        if (!EngineInput.GetKeyDown(key)) return;
        string path = NextPath(PicturesFolder(Environment.GetEnvironmentVariable), WallClock.LocalNow);
        bool taken = GameSession.Current?.RequestPicture(path) ?? false;
        // A replay shows the toast its recording showed, whether or not a picture is written now.
        bool replaying = GameSession.Current?.Options.Replay is not null;
        Toast.Instance?.ShowToast(taken || replaying ? string.Format(CultureInfo.InvariantCulture, savedText, path) : noWindowText, null);
    }
}
