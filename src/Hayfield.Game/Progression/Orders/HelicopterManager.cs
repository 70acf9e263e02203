/*
 * Runs the helicopter's round trip as one chained sequence that a call to TakeOff starts. Flight
 * waits in turn for Lift, Move out, Move back and Lift down, then turns the helicopter and calls
 * OnLanded, which tells the listeners and frees it for the next trip. IsFlying is the state that
 * ties it together: it refuses a second take-off, drives the rotor speed in Update and is read by
 * the order board. The helicopter, landing and far points must be set before a flight, while body
 * and rotor may be missing.
 */
using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Progression.Orders;

/// <summary>
/// The delivery helicopter: it lifts off the pad, flies out to a far point and back, lands and turns round.
/// Lifting and setting down move its body on the spot; the flight moves the whole helicopter.
/// </summary>
public sealed class HelicopterManager : Component
{
    public Transform? helicopter;
    public Transform? body;
    public Transform? rotor;
    public Transform? landPosition;
    public Transform? flyPosition;
    public CallbackList onLanded = new();
    public float flightHalfTime = 4f;
    public float rotationTime = 1f;
    public float liftSeconds = 1f;
    public float liftHeight = 2f;
    public float rotorSpeed = 900f;

    private float rotorSpin;

    public bool IsFlying { get; private set; }

    /// <summary>Completed round trips (for the debug overlay and tests).</summary>
    public int Trips { get; private set; }

    public Vector3 LandPosition => landPosition?.Position ?? Transform.Position;

    protected override void OnEnable()
    {
        if (helicopter is null || landPosition is null || flyPosition is null) return;
        Face(flyPosition.Position - landPosition.Position);
        helicopter.Position = landPosition.Position;
    }

    public void TakeOff()
    {
        // A call during a trip is dropped, not queued, so an order sent meanwhile gets no trip of
        // its own. The flag goes up before the sequence starts so that two calls in a row cannot
        // start two flights.
        if (IsFlying) return;
        IsFlying = true;
        StartSequence(Flight());
    }

    protected override void Update()
    {
        if (rotor is null) return;
        float target = IsFlying ? rotorSpeed : 0f;
        // The step is rotorSpeed per second, so the rotor needs one second to reach full speed and
        // one to stop, whatever rotorSpeed is.
        rotorSpin = MathX.MoveTowards(rotorSpin, target, rotorSpeed * Time.DeltaTime);
        if (rotorSpin > 0f) rotor.LocalRotation = Rotations.AngleAxis(rotorSpin * Time.DeltaTime, Vector3.UnitY) * rotor.LocalRotation;
    }

    /// <summary>The lift is over: the flight begins.</summary>
    public void OnTookOff() { }

    /// <summary>On the pad again.</summary>
    public void OnLanded()
    {
        // Listeners run while IsFlying is still true and before the trip is counted, so a TakeOff
        // called from one of them is ignored.
        onLanded.Invoke();
        IsFlying = false;
        Trips++;
    }

    private IEnumerator Flight()
    {
        // With the default times a trip lasts about 11 seconds: 1 up, 4 out, 4 back, 1 down and 1
        // to turn.
        yield return Lift(0f, liftHeight);
        OnTookOff();
        // Both ends are read once after the lift, so moving the points during the flight does not
        // bend the path.
        var from = landPosition!.Position;
        var to = flyPosition!.Position;
        yield return Move(from, to);
        Face(from - to);
        yield return Move(to, from);
        yield return Lift(liftHeight, 0f);
        // Turn to face out again for the next trip.
        var start = helicopter!.Rotation;
        // This is the same heading OnEnable gives, from the pad to the far point, so each trip
        // starts facing out.
        var end = Rotations.LookRotation(Flat(to - from), Vector3.UnitY);
        for (float t = 0; t < rotationTime; t += Time.DeltaTime)
        {
            helicopter.Rotation = Rotations.Slerp(start, end, t / rotationTime);
            yield return null;
        }
        // The loop stops before t reaches rotationTime, so the exact end rotation is set here.
        helicopter.Rotation = end;
        OnLanded();
    }

    private IEnumerator Lift(float fromHeight, float toHeight)
    {
        if (body is null) yield break;
        for (float t = 0; t < liftSeconds; t += Time.DeltaTime)
        {
            float k = MathX.Clamp01(t / liftSeconds);
            // The smoothstep curve starts and ends gently: a quarter of the way through, k is 0.25
            // and the height is about 0.16 of the range, or 0.31 for a lift of 2. X and Z are set
            // to 0, so the body has to be centred on its parent.
            body.LocalPosition = new Vector3(0, MathX.Lerp(fromHeight, toHeight, k * k * (3 - 2 * k)), 0);
            yield return null;
        }
        body.LocalPosition = new Vector3(0, toHeight, 0);
    }

    private IEnumerator Move(Vector3 from, Vector3 to)
    {
        float elapsed = 0f;
        while (true)
        {
            float t = MathX.Clamp01(elapsed / flightHalfTime);
            helicopter!.Position = Vector3.Lerp(from, to, t);
            // The check comes after the position is set, so the helicopter stands exactly on the
            // target when the leg ends.
            if (t >= 1f) yield break;
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    private void Face(Vector3 direction)
    {
        if (helicopter is null) return;
        var d = Flat(direction);
        // A direction with no horizontal part has no heading, so the present rotation is kept.
        if (d != Vector3.Zero) helicopter.Rotation = Rotations.LookRotation(d, Vector3.UnitY);
    }

    private static Vector3 Flat(Vector3 v) => MathX.SafeNormalize(new Vector3(v.X, 0, v.Z));
}
