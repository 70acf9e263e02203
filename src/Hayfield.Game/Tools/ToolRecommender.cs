using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tools;

/// <summary>
/// The screen button that offers a tool the player may not take up by itself (the cleaner, the pump):
/// it shows the tool's icon while one is recommended and hands the tool over when tapped.
/// </summary>
public class ToolRecommender : Component
{
    public const string BounceBool = "Bounce";

    /// <summary>Which buttons a tool with a golden variant gets.</summary>
    public enum Mode
    {
        normal = 0,
        both = 1,
        gold = 2,
    }

    /// <summary>The whole recommendation, shown while a tool is recommended.</summary>
    public SceneObject? content;
    public Mode mode = Mode.both;
    /// <summary>The golden tool is given without an ad.</summary>
    public bool isGoldFree;
    public SceneObject? nonGoldGroup;
    public Animator? nonGoldAnimator;
    public UiImage? toolIcon;
    public SceneObject? goldGroup;
    public Animator? goldAnimator;
    public SceneObject? goldAdGroup;
    public SceneObject? goldFreeGroup;
    public UiImage? goldToolicon;

    private Tool? recommendedTool;
    private Humanoid? target;
    // The tool an ad is being watched for: the answer applies to that tool only.
    private Tool? askingFor;

    /// <summary>Raised whenever the recommendation changes.</summary>
    public event Action? RecommendedToolSet;

    /// <summary>The recommended tool, or none (a destroyed tool counts as none).</summary>
    public Tool? RecommendedTool => recommendedTool is not null && recommendedTool.IsAlive ? recommendedTool : null;

    /// <summary>Who receives the tool.</summary>
    public Humanoid? Target => target;

    public void SetTarget(Humanoid? humanoid) => target = humanoid;

    public Mode MyMode
    {
        get => mode;
        set => SetMode(value);
    }

    public bool IsGoldFree
    {
        get => isGoldFree;
        set
        {
            isGoldFree = value;
            Refresh();
        }
    }

    /// <summary>Switches the buttons; a recommendation on show is redrawn with them.</summary>
    public void SetMode(Mode value)
    {
        if (value == mode) return;
        mode = value;
        Refresh();
    }

    /// <summary>The golden button is offered for this tool now.</summary>
    public bool OffersGold => RecommendedTool is { HasGoldMode: true } && mode != Mode.normal;

    /// <summary>The normal button is offered now.</summary>
    public bool OffersNormal => RecommendedTool is not null && (!OffersGold || mode == Mode.both);

    protected override void Awake()
    {
        // Nothing shows until a tool is recommended.
        if (recommendedTool is null) content?.SetActive(false);
    }

    public void SetRecommendedTool(Tool? tool)
    {
        if (ReferenceEquals(tool, recommendedTool)) return;
        recommendedTool = tool;

        if (tool is not null && content is not null)
        {
            // Switching it off and on restarts its appearing animation.
            content.SetActive(false);
            content.SetActive(true);
        }
        Refresh();
        RecommendedToolSet?.Invoke();
    }

    private void Refresh()
    {
        var tool = RecommendedTool;
        if (tool is null)
        {
            content?.SetActive(false);
            return;
        }
        if (toolIcon is not null) toolIcon.Sprite = tool.Icon;
        if (tool.HasGoldMode && mode != Mode.normal)
        {
            goldGroup?.SetActive(true);
            if (goldToolicon is not null) goldToolicon.Sprite = tool.GoldIcon;
            goldAnimator?.SetBool(BounceBool, true);
            nonGoldAnimator?.SetBool(BounceBool, false);
            goldFreeGroup?.SetActive(isGoldFree);
            goldAdGroup?.SetActive(!isGoldFree);
            nonGoldGroup?.SetActive(mode == Mode.both);
        }
        else
        {
            goldGroup?.SetActive(false);
            nonGoldGroup?.SetActive(true);
            nonGoldAnimator?.SetBool(BounceBool, true);
        }
    }

    /// <summary>The button's handler: hands the recommended tool over.</summary>
    public void OnClick()
    {
        if (!OffersNormal) return;
        ApplyTool(false);
    }

    /// <summary>
    /// The golden button's handler: the golden tool at once when it is free, else after a watched ad
    /// ("Golden" and the tool's type). A failed or missing ad changes nothing, and a golden button with no
    /// tool to make golden does nothing.
    /// </summary>
    public void OnGoldClick()
    {
        var tool = RecommendedTool;
        if (tool is null || !tool.HasGoldMode || mode == Mode.normal || askingFor is not null) return;
        if (isGoldFree)
        {
            ApplyTool(true);
            return;
        }
        askingFor = tool;
        if (!RewardedVideo.Show(AdName(tool), () => OnGoldAdWatched(tool), () => askingFor = null, () => askingFor = null)) askingFor = null;
    }

    /// <summary>The placement asked for a golden tool: "Golden" then the type's name, no space.</summary>
    public static string AdName(Tool tool) => "Golden" + tool.Type;

    private void OnGoldAdWatched(Tool tool)
    {
        bool mine = ReferenceEquals(askingFor, tool);
        askingFor = null;
        // The answer goes to the tool it was asked for, even if the recommendation moved on while the ad played.
        if (!mine || !tool.IsAlive) return;
        Give(tool, true);
    }

    private void ApplyTool(bool golden)
    {
        var tool = RecommendedTool;
        if (tool is null)
        {
            SetRecommendedTool(null);
            return;
        }
        Give(tool, golden);
    }

    private void Give(Tool tool, bool golden)
    {
        tool.IsGold = golden;
        if (target is not null && target.IsAlive) target.EquippedTool = tool;
        SetRecommendedTool(null);
    }
}
