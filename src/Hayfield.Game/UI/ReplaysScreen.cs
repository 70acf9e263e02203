using System.Globalization;
using System.Text;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>
/// The pause menu's replays: "Save a replay of this session" and the replays already kept beside the save,
/// with how to watch one. Saving runs at the start of the next frame, as the debug panel's button does, so
/// the replay ends exactly where the play was.
/// </summary>
public sealed class ReplaysScreen : UIScreen
{
    public const string SaveCommand = "replay save";

    public UiText? listText;
    public UiText? statusText;

    /// <summary>Replays listed, newest first.</summary>
    public int listed = 4;

    public string emptyText = "No replays kept yet.";
    public string watchHint = "Watch one by starting the game with --replay FILE";

    private readonly Action<string, DebugResult> onRan;
    private GameSession? listening;

    public ReplaysScreen() => onRan = OnRan;

    public override void Show()
    {
        base.Show();
        if (!IsShown) return;
        if (statusText is not null) statusText.Text = "";
        Refresh();
    }

    /// <summary>Bound to "Save a replay of this session".</summary>
    public void SaveReplay()
    {
        var session = GameSession.Current;
        if (session is null)
        {
            if (statusText is not null) statusText.Text = Replays.SaveNow().Text;
            return;
        }
        if (!ReferenceEquals(listening, session))
        {
            if (listening is not null) listening.DebugCommandRan -= onRan;
            listening = session;
            session.DebugCommandRan += onRan;
        }
        session.QueueDebug(SaveCommand);
    }

    protected override void OnDestroy()
    {
        if (listening is not null) listening.DebugCommandRan -= onRan;
        listening = null;
        base.OnDestroy();
    }

    private void OnRan(string command, DebugResult result)
    {
        if (command != SaveCommand || !SceneLife.IsLive(this)) return;
        if (statusText is not null) statusText.Text = result.Ok ? "Saved as " + Path.GetFileName(Replays.LastSaved) : result.Text;
        Refresh();
    }

    private void Refresh()
    {
        if (listText is null) return;
        var found = Replays.List(listed);
        var text = new StringBuilder();
        if (found.Count == 0) text.Append(emptyText);
        foreach (var (name, bytes, _) in found)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(name).Append("  (").Append((bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture)).Append(" KB)");
        }
        if (Replays.Folder is { } folder) text.Append("\n\nIn ").Append(folder);
        text.Append('\n').Append(watchHint);
        listText.Text = text.ToString();
    }
}
