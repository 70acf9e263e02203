using Hayfield.Engine.Core;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tools;

/// <summary>Hands a character its tool when the scene starts.</summary>
public class ToolEquipper : Component
{
    public Tool? tool;
    public Humanoid? humanoid;

    protected override void Start()
    {
        if (humanoid is null)
        {
            Log.Error("ToolEquipper has no humanoid.", this);
            return;
        }
        humanoid.EquippedTool = tool;
    }
}
