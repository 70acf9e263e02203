using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Resources;

/// <summary>A pickup worth <see cref="Value"/> of one resource kind.</summary>
public class ResourcePickup : Pickup
{
    public ResourceInfo? resourceInfo;
    /// <summary>The visible model, switched on at each creation.</summary>
    public Component? graphics;
    public int value = 1;

    public ResourceInfo? ResourceInfo => resourceInfo;

    public Component? Graphics => graphics;

    public int Value => value;

    /// <summary>Called on the template: a pickup worth <paramref name="value"/> hopping out from <paramref name="startPosition"/>.</summary>
    public virtual ResourcePickup Create(Vector3 startPosition, int value, float radius)
    {
        var p = (ResourcePickup)Create(startPosition, radius);
        p.value = value;
        if (p.graphics is not null) p.graphics.SceneObject.SetActive(true);
        return p;
    }

    public override void OnPickedUp(Humanoid? humanoid)
    {
        base.OnPickedUp(humanoid);
        if (humanoid is null) return;
        if (resourceInfo is null)
        {
            Log.Error("ResourcePickup has no resource kind.", this);
            return;
        }
        humanoid.AddResource(resourceInfo, value, false);
    }
}
