/*
 * Moves different bodies into and out of a trigger box and records which callbacks of the action
 * trigger run. MakeVisitor creates the body away from the box, and the test then places it at the
 * centre, steps time and takes it out again. Only a body with the player component should produce
 * entries; the others must leave the record empty.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tests.Player;

public class ActionTriggerTests : PlayerTest
{
    public enum Visitor
    {
        Player,
        Bot,
        PlainBody,
    }

    private static SceneObject MakeVisitor(Visitor visitor)
    {
        // Well outside the box, which reaches 1 unit from the origin on each axis, so the first
        // step happens without contact.
        var start = new Vector3(20, 0, 0);
        switch (visitor)
        {
            case Visitor.Player:
                return MakePlayer(position: start).SceneObject;
            case Visitor.Bot:
            {
                var o = new SceneObject("Bot");
                o.Transform.Position = start;
                o.AddComponent<Rigidbody>().IsKinematic = true;
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                // Has the humanoid component but not the player one, so being a humanoid is shown
                // not to be enough.
                o.AddComponent<Humanoid>();
                return o;
            }
            default:
            {
                var o = new SceneObject("Crate");
                o.Transform.Position = start;
                o.AddComponent<Rigidbody>().IsKinematic = true;
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                return o;
            }
        }
    }

    [Theory]
    [InlineData(Visitor.Player, true)]
    [InlineData(Visitor.Bot, false)]
    [InlineData(Visitor.PlainBody, false)]
    public void Only_the_players_body_reaches_the_lists(Visitor visitor, bool reacts)
    {
        var spot = new SceneObject("Storage");
        var box = spot.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var trigger = spot.AddComponent<ActionTrigger>();
        var seen = new List<string>();
        Humanoid_Player? received = null;
        trigger.onTriggerEnter.Add(p =>
        {
            received = p;
            seen.Add("enter");
        });
        trigger.onTriggerStay.Add(() => seen.Add("stay"));
        trigger.onTriggerExit.Add(() => seen.Add("exit"));
        var o = MakeVisitor(visitor);
        Runtime.Step(FrameSeconds);

        o.Transform.Position = Vector3.Zero;
        // Three steps of 0.25 s. The enter and the first stay fall in the same step, which gives
        // one enter and three stays; the step after moving away adds only the exit.
        StepSeconds(0.75f);
        o.Transform.Position = new Vector3(20, 0, 0);
        Runtime.Step(FrameSeconds);

        if (!reacts)
        {
            Assert.Empty(seen);
            return;
        }
        // The stay is reported every step while the player stands there.
        Assert.Equal(["enter", "stay", "stay", "stay", "exit"], seen);
        Assert.Same(o.GetComponent<Humanoid_Player>(), received);
    }
}
