namespace Hayfield.Engine.Rendering;

/// <summary>
/// A picture for the interface: an RGBA image made in code (icons drawn or rendered at start-up). The app
/// uploads each sprite once and draws it by id.
/// </summary>
public sealed class Sprite
{
    private static readonly List<Sprite> all = new();

    private readonly Lazy<byte[]> pixels;

    public Sprite(string name, int width, int height, byte[] rgba)
        : this(name, width, height, Checked(name, width, height, rgba))
    {
    }

    /// <summary>
    /// A sprite whose pixels are made when first read (the app reads them when it first draws the sprite),
    /// so a run that never draws, such as a headless one, never paints it.
    /// </summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{name}' needs a size above 0.", nameof(width));
        Name = name;
        Width = width;
        Height = height;
        pixels = new Lazy<byte[]>(() =>
        {
            var rgba = paint();
            if (rgba.Length != width * height * 4) throw new InvalidOperationException($"Sprite '{name}' was painted with {rgba.Length} bytes, not {width}x{height}x4.");
            return rgba;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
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
    public byte[] Pixels => pixels.Value;

    /// <summary>Bumped when the pixels change so the app uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    private static Func<byte[]> Checked(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}' needs {width}x{height}x4 bytes.", nameof(rgba));
        }
        return () => rgba;
    }

    /// <summary>Whether the pixels have been made yet.</summary>
    public bool IsPainted => pixels.IsValueCreated;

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
