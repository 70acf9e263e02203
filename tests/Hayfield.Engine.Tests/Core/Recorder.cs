/*
 * Supplies the components that the lifecycle, sequence and template tests attach to objects:
 * Recorder logs each callback through Note, and Plain does nothing.
 */
using System.Collections;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Core;

/// <summary>Writes every lifecycle moment it sees into a shared journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders so that the order between components is visible; tests clear it
    /// before they start.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string Label { get; set; } = "?";

    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    /// <summary>
    /// Reads Label at the moment of the call, so a label set after Attach would miss the Awake
    /// line.
    /// </summary>
    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        Note("Update");
        // The hook runs after the note, so lines it causes follow this component's own Update
        // line.
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    protected internal override void OnApplicationQuit() => Note("Quit");

    public Sequence? Run(IEnumerator routine) => StartSequence(routine);
}

/// <summary>
/// Adds no journal strings, which lets the allocation test step frames without noise.
/// </summary>
internal sealed class Plain : Component
{
}
