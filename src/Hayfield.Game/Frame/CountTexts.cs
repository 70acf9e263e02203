using System.Globalization;

namespace Hayfield.Game.Frame;

/// <summary>
/// A format's text for each small count, made the first time that count shows: a label that counts up and
/// down all day ("Serve 3 more") builds each of its strings once. A new format starts the table afresh.
/// </summary>
public sealed class CountTexts
{
    /// <summary>Counts from here on are formatted each time (no label of the game counts so far).</summary>
    public const int Cached = 256;

    private string? format;
    private string?[] texts = Array.Empty<string?>();

    /// <summary><paramref name="pattern"/> with "{0}" as <paramref name="count"/>.</summary>
    public string Get(string pattern, int count)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (count < 0 || count >= Cached) return string.Format(CultureInfo.InvariantCulture, pattern, count);
        if (!string.Equals(pattern, format, StringComparison.Ordinal))
        {
            format = pattern;
            Array.Clear(texts);
        }
        if (count >= texts.Length) Array.Resize(ref texts, Math.Min(Cached, Math.Max(count + 1, texts.Length * 2)));
        return texts[count] ??= string.Format(CultureInfo.InvariantCulture, pattern, count);
    }
}
