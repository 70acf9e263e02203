using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tools;

/// <summary>
/// The screen button that offers a tool the player may not take up by itself (the cleaner, the pump):
/// it shows the tool's icon while one is recommended and hands the tool over when tapped.
/// </summary>
public class ToolRecommender : Component
{
    public const string BounceBool = "Bounce";

    /// <summary>The whole recommendation, shown while a tool is recommended.</summary>
    public SceneObject? content;
    public SceneObject? nonGoldGroup;
    public Animator? nonGoldAnimator;
    public UiImage? toolIcon;

    private Tool? recommendedTool;
    private Humanoid? target;

    /// <summary>Raised whenever the recommendation changes.</summary>
    public event Action? RecommendedToolSet;

    /// <summary>The recommended tool, or none (a destroyed tool counts as none).</summary>
    public Tool? RecommendedTool => recommendedTool is not null && recommendedTool.IsAlive ? recommendedTool : null;

    /// <summary>Who receives the tool.</summary>
    public Humanoid? Target => target;

    public void SetTarget(Humanoid? humanoid) => target = humanoid;

    protected override void Awake()
    {
        // Nothing shows until a tool is recommended.
        if (recommendedTool is null) content?.SetActive(false);
    }

    public void SetRecommendedTool(Tool? tool)
    {
        if (ReferenceEquals(tool, recommendedTool)) return;
        recommendedTool = tool;

        if (tool is not null)
        {
            if (toolIcon is not null) toolIcon.Sprite = tool.Icon;
            if (content is not null)
            {
                // Switching it off and on restarts its appearing animation.
                content.SetActive(false);
                content.SetActive(true);
            }
            nonGoldGroup?.SetActive(true);
            nonGoldAnimator?.SetBool(BounceBool, true);
        }
        else
        {
            content?.SetActive(false);
        }

        RecommendedToolSet?.Invoke();
    }

    /// <summary>The button's handler: hands the recommended tool over.</summary>
    public void OnClick() => ApplyTool(false);

    private void ApplyTool(bool golden)
    {
        var tool = RecommendedTool;
        if (tool is null)
        {
            SetRecommendedTool(null);
            return;
        }
        tool.IsGold = golden;
        if (target is not null && target.IsAlive) target.EquippedTool = tool;
        SetRecommendedTool(null);
    }
}
