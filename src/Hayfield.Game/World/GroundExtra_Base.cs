using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.World;

public enum ObjectEnum
{
    flower1 = 0,
    flower2 = 1,
    flower3 = 2,
}

/// <summary>One kind of decoration and the template that makes it.</summary>
public sealed class GroundExtraClass
{
    public ObjectEnum type;
    public Template? targetObject;
}

/// <summary>Scatters one flower near its object; run from the editor or a callback list.</summary>
public class GroundExtra_Base : Component
{
    public List<GroundExtraClass> objects_list = new();
    public ObjectEnum choosedType;
    public float boundrySize = 2f;
    public SceneObject? lastObject;

    public void Plant_random()
    {
        if (objects_list.Count == 0) return;
        choosedType = objects_list[GameRandom.Shared.Range(0, objects_list.Count)].type;
        Plant_specific();
    }

    public void Plant_specific()
    {
        GroundExtraClass? entry = null;
        for (int i = 0; i < objects_list.Count; i++)
        {
            if (objects_list[i].type == choosedType)
            {
                entry = objects_list[i];
                break;
            }
        }
        if (entry?.targetObject is null) return;

        var o = entry.targetObject.Instantiate(Transform);
        o.Name = "GroundThing_" + choosedType;
        var random = GameRandom.Shared;
        float x = random.Range(-boundrySize, boundrySize);
        float z = random.Range(-boundrySize, boundrySize);
        o.Transform.LocalPosition = new System.Numerics.Vector3(x, 0f, z);
        o.Transform.RotateLocal(System.Numerics.Vector3.UnitY, random.Range(0, 360));
        lastObject = o;
    }

    /// <summary>Kept for callback lists wired to it; there is nothing to refresh.</summary>
    public void Plant_refresh()
    {
    }
}
