namespace Hayfield.Game.Services;

/// <summary>
/// A notice that arrived while the player was away from the window: the desktop app flashes the window's
/// title with it until the window is in front again.
/// </summary>
public static class WindowAttention
{
    public static string? Message { get; private set; }

    public static void Request(string message) => Message = message;

    public static void Clear() => Message = null;
}

/// <summary>Opens web addresses for the game; the desktop app sets the opener, headless runs only log.</summary>
public static class ExternalLinks
{
    public static Action<string>? Opener { get; set; }

    /// <summary>Only an absolute https address with nothing a shell could read as its own (quotes, spaces).</summary>
    public static bool IsSafeHttps(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        foreach (char c in address)
        {
            if (c <= ' ' || c is '\'' or '"' or '`' or '\\' or '<' or '>' or '$' or (char)127) return false;
        }
        return true;
    }

    /// <summary>Opens <paramref name="address"/> when it is a safe https address; false otherwise.</summary>
    public static bool Open(string address)
    {
        if (!IsSafeHttps(address)) return false;
        if (Opener is { } open) open(address);
        else Engine.Core.Log.Info("Would open " + address);
        return true;
    }
}
