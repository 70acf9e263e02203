using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.UI;

/// <summary>
/// Applies the saved interface scale to every canvas when the scene starts, and a changed one as soon as the
/// finger is lifted (a slider rescaled under the finger would run away from it).
/// </summary>
public sealed class UiScaleSetting : Component
{
    private readonly Action onChanged;
    private bool pending;

    public UiScaleSetting() => onChanged = () => pending = true;

    protected override void Awake()
    {
        Canvas.UserScale = Settings.UiScale;
        Settings.UiScaleChanged += onChanged;
    }

    protected override void OnDestroy() => Settings.UiScaleChanged -= onChanged;

    protected override void LateUpdate()
    {
        if (!pending || EngineInput.PointerHeld) return;
        pending = false;
        Canvas.UserScale = Settings.UiScale;
    }
}
