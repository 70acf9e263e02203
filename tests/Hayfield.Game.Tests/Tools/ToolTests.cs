/*
 * Checks the base behaviour of tools: action rate, equip and unequip events, the listener that
 * relays them, the component that equips a farmer at start, and the pooling of targets. The
 * farmer, tool and frame helpers come from the base class. Several tests depend on when a
 * component wakes, so they build it on an inactive object and switch that on only when the moment
 * matters.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Tests.Characters;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Tools;

public class ToolTests : CharacterTest
{
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    [InlineData(4f, 0.25f)]
    public void Time_between_actions_is_the_inverse_of_the_rate(float rate, float seconds) =>
        Assert.Equal(seconds, MakeTool(rate: rate).TimeBetweenActions);

    [Fact]
    public void Equip_and_unequip_raise_their_events_and_the_owner_stays()
    {
        var h = MakeFarmer();
        var axe = MakeTool();
        var heard = new List<string>();
        axe.Equipped += () => heard.Add("equipped");
        axe.Unequipped += () => heard.Add("unequipped");

        axe.Equip(h);
        Assert.True(axe.SceneObject.ActiveSelf);
        // Put in the farmer's hand so that the check for a null parent proves Unequip detaches the
        // tool.
        axe.Transform.SetParent(h.HumanoidGraphic!.RightHand, false);
        axe.Unequip();
        Assert.Equal(["equipped", "unequipped"], heard);
        Assert.False(axe.SceneObject.ActiveSelf);
        Assert.Null(axe.Transform.Parent);
        // Owner outlives Unequip, so it tells who last used the tool and not who holds it now.
        // EquippedTool on the humanoid answers the second question.
        Assert.Same(h, axe.Owner);
    }

    [Fact]
    public void A_listener_made_after_the_tool_was_used_announces_it_at_once_then_follows_it()
    {
        var h = MakeFarmer();
        var axe = MakeTool();
        axe.Equip(h);
        axe.Unequip();

        var heard = new List<string>();
        var o = axe.SceneObject;
        // Unequip switched the tool's object off; it must be active for the listener to wake as
        // soon as it is added.
        o.SetActive(true);
        var listener = o.AddComponent<ToolEventListener>();
        Assert.Same(axe, listener.Tool);
        listener.onEquipped.Add(() => heard.Add("equipped"));
        listener.onUnequipped.Add(() => heard.Add("unequipped"));
        Assert.Empty(heard); // lists filled after creation hear only later events

        var late = new SceneObject("Late");
        late.SetActive(false);
        var tool2 = late.AddComponent<FakeTool>();
        tool2.Equip(h);
        // Equip switches the tool's object on, so it is turned off again to hold back the
        // listener's waking until its list is filled.
        late.SetActive(false);
        var listener2 = late.AddComponent<ToolEventListener>();
        listener2.onEquipped.Add(() => heard.Add("late-equipped"));
        late.SetActive(true); // wakes now: the tool already has an owner
        Assert.Equal(["late-equipped"], heard);

        // The first listener now follows the axe. Unequip raises its event even though the axe was
        // already put away.
        axe.Unequip();
        axe.Equip(h);
        Assert.Equal(["late-equipped", "unequipped", "equipped"], heard);

        SceneObject.DestroyImmediate(listener.SceneObject);
        // Destroying a listener that is still subscribed must not log an error.
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_never_used_tool_is_not_announced()
    {
        var o = new SceneObject("Hoe");
        o.SetActive(false);
        o.AddComponent<FakeTool>();
        var listener = o.AddComponent<ToolEventListener>();
        // No Equip was called, so the tool has no owner and waking the listener finds nothing to
        // announce.
        int heard = 0;
        listener.onEquipped.Add(() => heard++);
        o.SetActive(true);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void The_equipper_hands_its_tool_over_before_the_first_frame()
    {
        var h = MakeFarmer();
        var axe = MakeTool();
        var equipper = new SceneObject("Equipper");
        equipper.SetActive(false);
        var e = equipper.AddComponent<ToolEquipper>();
        e.humanoid = h;
        e.tool = axe;
        equipper.SetActive(true);
        // Waking alone hands nothing over; the tool changes hands during the first frame.
        Assert.Null(h.EquippedTool);
        Frames(1);
        Assert.Same(axe, h.EquippedTool);
        // One equip only: a second would raise the tool's events twice.
        Assert.Equal(1, axe.EquipCount);
    }

    [Fact]
    public void A_target_is_created_from_its_template_pool_at_a_position()
    {
        var template = new Template<FakeTarget>("Stump", root => root.AddComponent<FakeTarget>());
        var a = template.Prototype.Create(new Vector3(1, 0, 2));
        var b = template.Prototype.Create(new Vector3(3, 0, 4));
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.True(a.SceneObject.ActiveInHierarchy);
        // Switching a target off is what returns it to the pool. After a frame, Create hands out
        // the same instance, moved to the new position.
        a.SceneObject.SetActive(false);
        Frames(1);
        var c = template.Prototype.Create(new Vector3(5, 0, 5));
        Assert.Same(a, c);
        Assert.Equal(new Vector3(5, 0, 5), c.Transform.Position);
    }
}
