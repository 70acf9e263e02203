namespace Hayfield.Engine.Core;

/// <summary>
/// An engine service stepped by the runtime at fixed points of the frame (physics, navigation,
/// animation, particles, input). Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Before anything else in the frame (input snapshots).</summary>
    public virtual void BeginFrame() { }

    /// <summary>After the components' fixed updates of one fixed step (physics simulation, triggers).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After Update and the frame's sequences, before LateUpdate (agents, animators).</summary>
    public virtual void AfterUpdate(float dt) { }

    /// <summary>After the late updates and end-of-frame sequences.</summary>
    public virtual void EndFrame() { }

    /// <summary>A scene has been unloaded; drop what belonged to it.</summary>
    public virtual void SceneUnloaded(Scene scene) { }
}
