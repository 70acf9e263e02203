using Hayfield.Engine.Core;

namespace Hayfield.Game.Tools;

/// <summary>Forwards the equip events of the tool on its object to callback lists set up with the content.</summary>
public class ToolEventListener : Component
{
    public CallbackList onEquipped = new();
    public CallbackList onUnequipped = new();

    private Tool? tool;
    private Action? equippedHandler;
    private Action? unequippedHandler;

    public Tool? Tool => tool;

    protected override void Awake()
    {
        tool = GetComponent<Tool>();
        if (tool is null)
        {
            Log.Error("ToolEventListener has no Tool on its object.", this);
            return;
        }
        equippedHandler = () => onEquipped.Invoke();
        unequippedHandler = () => onUnequipped.Invoke();
        tool.Equipped += equippedHandler;
        tool.Unequipped += unequippedHandler;
        // A tool taken up before this listener existed is announced at once.
        if (tool.Owner is not null) onEquipped.Invoke();
    }

    protected override void OnDestroy()
    {
        if (tool is null) return;
        tool.Equipped -= equippedHandler;
        tool.Unequipped -= unequippedHandler;
    }
}
