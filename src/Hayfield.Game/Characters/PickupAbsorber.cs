using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Characters;

/// <summary>Pickups flying into a character along its curves, then collected; each flight is a reused routine.</summary>
public sealed class PickupAbsorber
{
    /// <summary>
    /// Flights made with the character: a buffalo's meat or a cow's milk all flying in at once. A helper's
    /// busiest moment can come long into play, and a flight made then allocates.
    /// </summary>
    public const int FlightsAhead = 8;

    private readonly Humanoid owner;
    private readonly List<Pickup> absorbing = new(FlightsAhead);
    // Parallel to absorbing: each flight's routine, stopped when the flight is cut short.
    private readonly List<AbsorbFlight?> sequences = new(FlightsAhead);
    // Every flight routine made so far, reused once its flight is over.
    private readonly List<AbsorbFlight> flights = new(FlightsAhead);
    private readonly List<Pickup> finishing = new(FlightsAhead);

    public PickupAbsorber(Humanoid owner)
    {
        this.owner = owner;
        for (int i = 0; i < FlightsAhead; i++) flights.Add(new AbsorbFlight(this));
    }

    public IReadOnlyList<Pickup> Absorbing => absorbing;

    /// <summary>
    /// Flies the pickup into the character, then collects it and calls <paramref name="onAbsorbed"/> with it.
    /// A pickup already flying, here or to another character, is ignored.
    /// </summary>
    public void Absorb(Pickup pickup, Action<Pickup>? onAbsorbed)
    {
        ArgumentNullException.ThrowIfNull(pickup);
        if (absorbing.Contains(pickup) || pickup.IsBeingAbsorbed) return;
        if (owner.pickupAbsorbDuration <= 0f)
        {
            pickup.OnPickedUp(owner);
            onAbsorbed?.Invoke(pickup);
            return;
        }
        var flight = FreeFlight();
        flight.Set(pickup, onAbsorbed);
        absorbing.Add(pickup);
        sequences.Add(null);
        pickup.IsBeingAbsorbed = true;
        bool started = owner.StartRoutine(flight);
        int i = absorbing.IndexOf(pickup);
        if (i >= 0 && started) sequences[i] = flight;
    }

    /// <summary>Collects every pickup still flying in at once, without their callbacks, and stops their flights.</summary>
    public void FinishAll()
    {
        if (absorbing.Count == 0) return;
        for (int i = 0; i < sequences.Count; i++) sequences[i]?.Stop();
        finishing.AddRange(absorbing);
        absorbing.Clear();
        sequences.Clear();
        for (int i = 0; i < finishing.Count; i++)
        {
            if (finishing[i].IsAlive) finishing[i].OnPickedUp(owner);
        }
        finishing.Clear();
    }

    private AbsorbFlight FreeFlight()
    {
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            if (!f.IsRunning && !sequences.Contains(f)) return f;
        }
        var made = new AbsorbFlight(this);
        flights.Add(made);
        return made;
    }

    private void Remove(Pickup pickup)
    {
        int i = absorbing.IndexOf(pickup);
        if (i < 0) return;
        absorbing.RemoveAt(i);
        sequences.RemoveAt(i);
    }

    /// <summary>A pickup flying into the character, then collected.</summary>
    private sealed class AbsorbFlight(PickupAbsorber absorber) : Routine
    {
        private Pickup? pickup;
        private Transform? pt;
        private Action<Pickup>? onAbsorbed;
        private Vector3 p0;
        private float start;
        private bool begun;

        public void Set(Pickup p, Action<Pickup>? callback)
        {
            pickup = p;
            onAbsorbed = callback;
        }

        public override void Reset()
        {
            begun = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            var h = absorber.owner;
            var p = pickup!;
            if (!begun)
            {
                begun = true;
                pt = p.Transform;
                p0 = pt.Position;
                start = Time.GameTime;
            }
            if (!p.IsAlive)
            {
                Finish();
                absorber.Remove(p);
                return false;
            }
            float t = MathX.Clamp01((Time.GameTime - start) / h.pickupAbsorbDuration);
            pt!.Position = p0 + (h.Transform.Position - p0) * h.pickupAbsorbPositionCurve.Evaluate(t);
            float s = h.pickupAbsorbScaleCurve.Evaluate(t);
            pt.LocalScale = new Vector3(s, s, s);
            if (t < 1f) return true;
            var callback = onAbsorbed;
            Finish();
            p.OnPickedUp(h);
            callback?.Invoke(p);
            absorber.Remove(p);
            return false;
        }

        // The flight keeps no references once it is over.
        private void Finish()
        {
            pickup = null;
            pt = null;
            onAbsorbed = null;
        }
    }
}
