using System.Security.Cryptography;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Frame;

public static class GenericTools
{
    /// <summary>Sets the value of an existing key, adds the pair otherwise.</summary>
    public static void AddOrUpdate<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        dictionary[key] = value;
    }

    /// <summary>
    /// Shuffles in place from a cryptographically strong source; every order is equally likely, whatever the
    /// length.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var draw = new CryptoDraw();
        ShuffleWith(list, ref draw);
    }

    /// <summary>Shuffles in place from the given generator (a seeded one makes the order repeatable).</summary>
    public static void Shuffle<T>(IList<T> list, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var draw = new SeededDraw(random);
        ShuffleWith(list, ref draw);
    }

    /// <summary>For each i, swaps element i with element indices[i]; a pair outside the list is skipped.</summary>
    public static void Shuffle<T>(IList<T> list, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(indices);
        for (int i = 0; i < indices.Count; i++)
        {
            int j = indices[i];
            if (i >= list.Count || j < 0 || j >= list.Count)
            {
                Log.Error($"Shuffle index pair ({i}, {j}) is outside a list of {list.Count}.");
                continue;
            }
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private interface IBoundedDraw
    {
        /// <summary>A uniform integer in 0..n-1.</summary>
        int Next(int n);
    }

    private struct CryptoDraw : IBoundedDraw
    {
        public readonly int Next(int n) => RandomNumberGenerator.GetInt32(n);
    }

    private readonly struct SeededDraw(GameRandom random) : IBoundedDraw
    {
        public int Next(int n) => random.Range(0, n);
    }

    // Fisher-Yates from the end; a list of one element draws nothing.
    private static void ShuffleWith<T, TDraw>(IList<T> list, ref TDraw draw) where TDraw : struct, IBoundedDraw
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int n = list.Count; n > 1; n--)
        {
            int k = draw.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>
    /// Sorts components nearest first from <paramref name="here"/>, in place: an insertion sort, since the
    /// lists are short, and it allocates nothing (equal distances keep their order).
    /// </summary>
    /// <summary>
    /// Where <paramref name="item"/> itself is in the list, or -1. Unlike List.IndexOf it asks no equality
    /// comparer (the first ask for a type makes one, in the middle of play) and a dead object matches only itself.
    /// </summary>
    public static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return i;
        }
        return -1;
    }

    /// <summary>Removes <paramref name="item"/> itself from the list; false when it is not there.</summary>
    public static bool RemoveSame<T>(List<T> list, T item) where T : class
    {
        int i = IndexOfSame(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    public static void SortByDistance<T>(List<T> list, System.Numerics.Vector3 here) where T : Component
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            float d = System.Numerics.Vector3.DistanceSquared(here, item.Transform.Position);
            int j = i - 1;
            while (j >= 0 && System.Numerics.Vector3.DistanceSquared(here, list[j].Transform.Position) > d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
