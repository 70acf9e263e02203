using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.Frame;

/// <summary>
/// The debug panel. Whether it shows is one flag shared by every panel and kept across scenes, so a
/// panel opened once stays open in the next scene.
/// </summary>
public class DebugMenu : Component
{
    /// <summary>Shared by all panels; hidden at app start.</summary>
    public static bool visible;

    private UiGroup? group;

    protected override void Awake() => group = GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();

    protected override void Start() => SetVisibility(visible);

    /// <summary>Shows or hides this panel; a hidden panel lets touches through.</summary>
    public void SetVisibility(bool visible)
    {
        if (group is null) return;
        group.Alpha = visible ? 1f : 0f;
        group.BlocksRaycasts = visible;
    }

    public void ToggleVisibility()
    {
        visible = !visible;
        SetVisibility(visible);
    }
}
