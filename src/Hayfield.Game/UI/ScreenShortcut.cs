using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.UI;

/// <summary>A key (the gamepad's Start, say) that opens its screen, or closes it when it is open.</summary>
public sealed class ScreenShortcut : Component
{
    public UIScreen? screen;
    public Key key = Key.Menu;

    protected override void Update()
    {
        if (screen is null || !EngineInput.GetKeyDown(key)) return;
        if (screen.IsShown) screen.Hide();
        else screen.Show();
    }
}
