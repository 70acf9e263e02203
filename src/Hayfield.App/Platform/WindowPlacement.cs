using System.Globalization;
using System.Text.Json;

namespace Hayfield.App.Platform;

/// <summary>
/// The window's size, position and fullscreen flag, kept between runs in <c>window.json</c> beside the save
/// (a file of its own: the window is the desktop's business, not the game's progress). A missing or
/// unreadable file gives the default window; nothing else depends on it.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>How much of a remembered window must stay on the monitor to be reachable with the mouse.</summary>
    public const int VisibleMargin = 120;

    public static WindowPlacement? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!TryInt(root, "x", out int x) || !TryInt(root, "y", out int y)
                || !TryInt(root, "width", out int w) || !TryInt(root, "height", out int h)) return null;
            bool full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            if (w <= 0 || h <= 0) return null;
            return new WindowPlacement(x, y, w, h, full);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");

    /// <summary>
    /// This placement fitted to a monitor at (<paramref name="monitorX"/>, <paramref name="monitorY"/>) of the
    /// given size: no bigger than the monitor, no smaller than the minimum, and enough of it on screen to grab.
    /// </summary>
    public WindowPlacement FitTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return this;
        int w = Math.Clamp(Width, WindowLayout.MinWidth, Math.Max(WindowLayout.MinWidth, monitorWidth));
        int h = Math.Clamp(Height, WindowLayout.MinHeight, Math.Max(WindowLayout.MinHeight, monitorHeight));
        int marginX = Math.Min(VisibleMargin, w);
        int x = Math.Clamp(X, monitorX - w + marginX, monitorX + monitorWidth - marginX);
        // The title bar must stay on screen.
        int y = Math.Clamp(Y, monitorY, monitorY + monitorHeight - Math.Min(VisibleMargin, h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    public static WindowPlacement? Load(string folder)
    {
        try
        {
            string path = Path.Combine(folder, FileName);
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > 4096) return null;
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the file through a temporary one; a failure only loses the window's place.</summary>
    public bool Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, FileName);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, ToJson());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
