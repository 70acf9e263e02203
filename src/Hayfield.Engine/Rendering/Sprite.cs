namespace Hayfield.Engine.Rendering;

/// <summary>
/// A picture for the interface: an RGBA image made in code (icons drawn or rendered at start-up). The app
/// uploads each sprite once and draws it by id.
/// </summary>
public sealed class Sprite
{
    private static readonly List<Sprite> all = new();

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}' needs {width}x{height}x4 bytes.", nameof(rgba));
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        lock (all)
        {
            Id = all.Count;
            all.Add(this);
        }
    }

    public string Name { get; }

    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes a pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change so the app uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static int Count
    {
        get { lock (all) return all.Count; }
    }

    public static Sprite Get(int id)
    {
        lock (all) return all[id];
    }

    public override string ToString() => Name;
}
