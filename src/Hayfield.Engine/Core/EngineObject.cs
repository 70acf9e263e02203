using System.Runtime.CompilerServices;
using System.Diagnostics.CodeAnalysis;

namespace Hayfield.Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so a stale
/// reference (a static Instance left behind by an unloaded scene, say) reads as none.
/// </summary>
public abstract class EngineObject
{
    private static long nextId;

    protected EngineObject()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Creation order; loops run in this order so runs are repeatable.</summary>
    public long Id { get; }

    public bool IsAlive { get; private protected set; } = true;

    public static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && o.IsAlive;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || !a.IsAlive;
        bool bNone = b is null || !b.IsAlive;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && o.IsAlive;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
