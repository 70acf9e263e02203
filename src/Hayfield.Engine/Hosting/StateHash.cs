using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Hosting;

/// <summary>
/// A 64-bit FNV-1a accumulator. Unlike <see cref="HashCode"/> it has no per-process seed, so the same
/// values give the same number in every run, which is the point of comparing two runs by it.
/// </summary>
public struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong value;
    private bool started;

    public readonly ulong Value => started ? value : Offset;

    public void Add(ulong v)
    {
        if (!started)
        {
            value = Offset;
            started = true;
        }
        for (int i = 0; i < 8; i++)
        {
            value ^= (byte)(v >> (i * 8));
            value *= Prime;
        }
    }

    public void Add(long v) => Add(unchecked((ulong)v));

    public void Add(int v) => Add(unchecked((ulong)(long)v));

    public void Add(bool v) => Add(v ? 1UL : 0UL);

    /// <summary>Text with its length first, so ("ab", "c") and ("a", "bc") differ.</summary>
    public void Add(string? s)
    {
        if (s is null)
        {
            Add(-1);
            return;
        }
        Add(s.Length);
        for (int i = 0; i < s.Length; i++) Add((int)s[i]);
    }

    /// <summary>The exact bits: for values that must match exactly (saved floats).</summary>
    public void AddExact(float f) => Add(BitConverter.SingleToInt32Bits(f));

    /// <summary>
    /// Rounded to <see cref="StateHash.Resolution"/>; NaN and the infinities hash as themselves, so a
    /// broken value still shows.
    /// </summary>
    public void AddRounded(float f)
    {
        if (!float.IsFinite(f))
        {
            Add(0x7F00_0000_0000_0000UL | (uint)BitConverter.SingleToInt32Bits(f));
            return;
        }
        double r = Math.Round(f / (double)StateHash.Resolution, MidpointRounding.ToEven);
        Add(r == 0 ? 0L : (long)r); // no negative zero
    }

    public void AddRounded(Vector3 v)
    {
        AddRounded(v.X);
        AddRounded(v.Y);
        AddRounded(v.Z);
    }

    /// <summary>q and -q are the same rotation; both hash alike.</summary>
    public void AddRounded(Quaternion q)
    {
        if (q.W < 0 || (q.W == 0 && (q.X < 0 || (q.X == 0 && (q.Y < 0 || (q.Y == 0 && q.Z < 0)))))) q = -q;
        AddRounded(q.X);
        AddRounded(q.Y);
        AddRounded(q.Z);
        AddRounded(q.W);
    }
}

/// <summary>Adds what a game component holds beyond its transform (an inventory, say) to the hash.</summary>
public delegate void ComponentStatePart(Component component, ref StateHasher hasher);

/// <summary>
/// One number for the state of a run, to compare two runs (or a run before and after a save) at a glance:
/// every live scene object (name, depth, active flag, world position and rotation rounded to
/// <see cref="Resolution"/>), whatever the caller's <see cref="ComponentStatePart"/> adds per component,
/// and every value of the preferences store in key order. Walks the scene in its stable order; no allocation
/// for a <see cref="PreferencesStore"/>.
/// </summary>
public static class StateHash
{
    /// <summary>Positions and rotations are compared to this resolution.</summary>
    public const float Resolution = 1e-4f;

    /// <summary>
    /// What the game adds per component (inventories, timers, the services' state); set by the content when it
    /// registers its scenes, so a run's hash means the same in the app, a replay and a test.
    /// </summary>
    public static ComponentStatePart? GamePart { get; set; }

    /// <summary>The whole run: the scene with <see cref="GamePart"/>, and the store's values.</summary>
    public static ulong OfRun(IPreferenceStore? store) => Compute(store, GamePart);

    /// <summary>The scene part and the saved values part together.</summary>
    public static ulong Compute(IPreferenceStore? store, ComponentStatePart? part = null)
    {
        var h = new StateHasher();
        h.Add(OfScene(part));
        h.Add(store is null ? 0UL : OfSavedValues(store));
        return h.Value;
    }

    /// <summary>Every live object of the loaded scenes (templates' dormant prototypes are not part of the world).</summary>
    public static ulong OfScene(ComponentStatePart? part = null)
    {
        var h = new StateHasher();
        var scenes = SceneManager.SearchOrder;
        for (int s = 0; s < scenes.Count; s++)
        {
            h.Add(scenes[s].Name);
            var roots = scenes[s].Roots;
            h.Add(roots.Count);
            for (int i = 0; i < roots.Count; i++) AddObject(ref h, roots[i], 0, part);
        }
        return h.Value;
    }

    /// <summary>Every key, type and value the store would save, in ordinal key order.</summary>
    public static ulong OfSavedValues(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var h = new StateHasher();
        if (store is PreferencesStore file)
        {
            var entries = file.SortedEntries();
            h.Add(entries.Count);
            for (int i = 0; i < entries.Count; i++) AddEntry(ref h, entries[i].Key, entries[i].Value);
        }
        else if (store is MemoryPreferenceStore memory)
        {
            var entries = new List<KeyValuePair<string, PrefValue>>(memory.Entries);
            entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            h.Add(entries.Count);
            for (int i = 0; i < entries.Count; i++) AddEntry(ref h, entries[i].Key, entries[i].Value);
        }
        else
        {
            throw new ArgumentException("Only the engine's stores can list their keys.", nameof(store));
        }
        return h.Value;
    }

    private static void AddEntry(ref StateHasher h, string key, PrefValue value)
    {
        h.Add(key);
        h.Add((int)value.Kind);
        switch (value.Kind)
        {
            case PrefKind.Int: h.Add(value.Int); break;
            case PrefKind.Float: h.AddExact(value.Float); break;
            default: h.Add(value.Text); break;
        }
    }

    private static void AddObject(ref StateHasher h, SceneObject o, int depth, ComponentStatePart? part)
    {
        if (!o.IsAlive) return;
        h.Add(depth);
        h.Add(o.Name);
        h.Add(o.ActiveSelf);
        var t = o.Transform;
        h.AddRounded(t.Position);
        h.AddRounded(t.Rotation);
        if (part is not null)
        {
            for (int i = 0; i < o.ComponentCount; i++)
            {
                var c = o.GetComponentAt(i);
                if (c.IsAlive) part(c, ref h);
            }
        }
        var kids = t.ChildList;
        h.Add(kids.Count);
        for (int i = 0; i < kids.Count; i++) AddObject(ref h, kids[i].SceneObject, depth + 1, part);
    }
}

/// <summary>A state hash written as text: 16 lower-case hexadecimal digits.</summary>
public static class StateHashText
{
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsHash(string? text) => text is { Length: 16 } && ulong.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out _);

    public static ulong Parse(string text) => ulong.Parse(text, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);
}
