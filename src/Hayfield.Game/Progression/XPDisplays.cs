using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.Progression;

/// <summary>The HUD level bar: level number, progress fill and "xp/needed".</summary>
public class XPDisplayer : Component
{
    public XPManager? xpManager;
    public UiImage? xpFill;
    public UiText? levelText;
    public UiText? xpText;

    private readonly Action refresh;
    private int shownLevel = -1;
    private int shownXp = -1;
    private int shownNeeded = -1;

    public XPDisplayer()
    {
        refresh = Refresh;
    }

    protected override void Awake() => XPManager.Updated += refresh;

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => XPManager.Updated -= refresh;

    // "xp/needed" for every total of the current level, made when the level's need changes (at a level-up):
    // a kill or a served need then shows its new total without building a string in the middle of play.
    private const int MostTexts = 4096;
    private string[] xpTexts = Array.Empty<string>();
    private int textsFor = -1;

    private string XpText(int xp, int needed)
    {
        if (needed < 0 || needed > MostTexts || xp < 0 || xp > needed)
            return xp.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        if (needed != textsFor)
        {
            textsFor = needed;
            xpTexts = new string[needed + 1];
            string of = "/" + needed.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i <= needed; i++) xpTexts[i] = i.ToString(CultureInfo.InvariantCulture) + of;
        }
        return xpTexts[xp];
    }

    public void Refresh()
    {
        var manager = xpManager ?? XPManager.Instance;
        int level = XPManager.Level;
        int xp = XPManager.LevelXP;
        int needed = manager is null ? 0 : manager.NeededForLevel;
        if (xpFill is not null) xpFill.FillAmount = needed > 0 ? Math.Clamp((float)xp / needed, 0f, 1f) : 0f;
        // Texts are rewritten only when their numbers change.
        if (levelText is not null && level != shownLevel) levelText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (xpText is not null && (xp != shownXp || needed != shownNeeded))
            xpText.Text = XpText(xp, needed);
        shownLevel = level;
        shownXp = xp;
        shownNeeded = needed;
    }
}

/// <summary>How a level compares with a threshold.</summary>
public enum ValueConditionEnum
{
    less = 0,
    lessOrEqual = 1,
    equal = 2,
    greaterOrEqual = 3,
    greater = 4,
}

/// <summary>Runs its list when a level gained in play compares with its threshold as its condition says.</summary>
public class PlayerLevelListener : Component
{
    public CallbackList action = new();
    public int threshold;
    public ValueConditionEnum condition = ValueConditionEnum.greaterOrEqual;

    private readonly Action<bool> onLeveledUp;
    private bool subscribed;

    public PlayerLevelListener()
    {
        onLeveledUp = OnLeveledUp;
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        XPManager.LeveledUp += onLeveledUp;
    }

    protected override void OnDestroy()
    {
        if (subscribed) XPManager.LeveledUp -= onLeveledUp;
        subscribed = false;
    }

    /// <summary>Runs the list at once.</summary>
    public void RunAction() => action.Invoke();

    public static bool Compare(int level, ValueConditionEnum condition, int threshold) => condition switch
    {
        ValueConditionEnum.less => level < threshold,
        ValueConditionEnum.lessOrEqual => level <= threshold,
        ValueConditionEnum.equal => level == threshold,
        ValueConditionEnum.greaterOrEqual => level >= threshold,
        ValueConditionEnum.greater => level > threshold,
        _ => false,
    };

    private void OnLeveledUp(bool animate)
    {
        if (animate && Compare(XPManager.Level, condition, threshold)) action.Invoke();
    }
}

/// <summary>Checks the level when asked (bound to an authored list) and runs its list when it matches.</summary>
public class OnPlayerLevel : Component
{
    public enum Condition
    {
        If = 1,
        IfNot = 2,
        Greater = 3,
        Less = 4,
        Equals = 6,
        NotEqual = 7,
    }

    public Condition condition = Condition.Greater;
    public int threshold;
    public CallbackList onPlayerLevel = new();

    public void Evaluate()
    {
        int level = XPManager.Level;
        bool match = condition switch
        {
            Condition.Greater => level > threshold,
            Condition.Less => level < threshold,
            Condition.Equals => level == threshold,
            Condition.NotEqual => level != threshold,
            _ => false,
        };
        if (match) onPlayerLevel.Invoke();
    }
}

/// <summary>Runs its list on every level gained in play.</summary>
public class OnPlayerLeveledUp : Component
{
    public CallbackList onLeveledUp = new();

    private readonly Action<bool> handler;

    public OnPlayerLeveledUp()
    {
        handler = animate =>
        {
            if (animate) onLeveledUp.Invoke();
        };
    }

    protected override void Awake() => XPManager.LeveledUp += handler;

    protected override void OnDestroy() => XPManager.LeveledUp -= handler;
}
