/*
 * Checks how neighbouring pens merge their fences, and how the carrier, feeder and cleaner tools
 * treat an animal in small scenes built in code. Each fixture builds its objects, equips the tool
 * to a farmer and hands both back with the animal. The tests then call the tool's own entry points
 * directly, target check first, then action started, action ran or unequip. Frames are stepped
 * only where a result needs time to pass; the other asserts follow the call at once and so also
 * fix that it acts immediately.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Tools;
using Hayfield.Game.World;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Game.Tests.Animals;

/// <summary>Pens that merge their fences, and the carrying and feeding tools on small fixtures.</summary>
public sealed class FenceAndToolTests : AnimalTest
{
    /// <summary>
    /// The pen is returned switched off, so that its radius and four sides are in place before the
    /// group first becomes active; each test switches it on itself. Sides stand 5 units from the
    /// centre, so two pens 10 apart have sides in the same spot. A pen 10 off on both axes has its
    /// centre 14.1 away, beyond the radius of 12, but its nearest sides are only 11.2 away.
    /// </summary>
    private static FenceGroup Pen(Vector3 at, Transform? parent = null)
    {
        var root = new SceneObject("Pen", parent);
        root.SetActive(false);
        root.Transform.Position = at;
        var g = root.AddComponent<FenceGroup>();
        g.searchRadius = 12f;
        SceneObject Side(string name, Vector3 offset)
        {
            var s = new SceneObject(name, root.Transform);
            s.Transform.LocalPosition = offset;
            var box = s.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.3f, 1f, 0.3f);
            s.AddComponent<Fence>();
            return s;
        }
        g.topFence = Side("N", new Vector3(0, 0, 5));
        g.bottomFence = Side("S", new Vector3(0, 0, -5));
        g.rightFence = Side("E", new Vector3(5, 0, 0));
        g.leftFence = Side("W", new Vector3(-5, 0, 0));
        return g;
    }

    /// <summary>
    /// Letters come in the fixed order N, S, E, W, so expected strings must keep it. ActiveSelf is
    /// a side's own switch and not that of its pen, which lets a pen that is itself switched off
    /// still be read.
    /// </summary>
    private static string Shown(FenceGroup g) =>
        (g.topFence!.ActiveSelf ? "N" : "") + (g.bottomFence!.ActiveSelf ? "S" : "") + (g.rightFence!.ActiveSelf ? "E" : "") + (g.leftFence!.ActiveSelf ? "W" : "");

    /// <summary>
    /// With dx = 10, the first pen's E side is at x = 5 and the second's W side at 10 - 5 = 5, so
    /// both go and "NSW" and "NSE" remain. On the diagonal the first pen loses N and E, the second
    /// S and W.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, "NSW", "NSE")]   // side by side along x: the shared side goes
    [InlineData(0f, -10f, "NEW", "SEW")]  // one south of the other
    [InlineData(10f, 10f, "SW", "NE")]    // diagonal: one side per axis
    [InlineData(0.5f, 0f, "NSEW", "NSEW")] // less than a unit apart: nothing changes
    public void NeighbouringPensTakeDownTheSidesTheyShare(float dx, float dz, string first, string second)
    {
        var a = Pen(Vector3.Zero);
        a.SceneObject.SetActive(true);
        Runtime.Step(FrameSeconds);
        var b = Pen(new Vector3(dx, 0, dz));
        b.SceneObject.SetActive(true);
        Runtime.Step(FrameSeconds);
        Assert.Equal(first, Shown(a));
        Assert.Equal(second, Shown(b));
    }

    [Fact]
    public void APenSwitchedOffGivesItsNeighbourItsSideBackAndKeepsItsOwn()
    {
        var a = Pen(Vector3.Zero);
        a.SceneObject.SetActive(true);
        var b = Pen(new Vector3(10, 0, 0));
        b.SceneObject.SetActive(true);
        Runtime.Step(FrameSeconds);
        Assert.Equal("NSW", Shown(a));
        b.SceneObject.SetActive(false);
        // No frame runs between the switch and this check: the neighbour must get its E side back
        // during SetActive itself. The pen that went off still lacks its W side.
        Assert.Equal("NSEW", Shown(a));
        Assert.Equal("NSE", Shown(b));
        // Found once, it stays a neighbour even when it moves away.
        b.Transform.Position = new Vector3(50, 0, 0);
        Assert.Contains(b, a.AdjacentFenceGroups);
    }

    /// <summary>
    /// The pen covers x from -3 to 3 and z from 10 to 16, while the animal starts at z = 2, outside
    /// it, so it can be carried. Its AI is added after the animal is created, hence Ai is set by
    /// hand before the bounds are given to it.
    /// </summary>
    private (Tool_Carrier Carrier, Humanoid Owner, Animal_Domestic Animal) CarryFixture()
    {
        var pen = new SceneObject("Pen");
        var lo = new SceneObject("Min", pen.Transform);
        lo.Transform.Position = new Vector3(-3, 0, 10);
        var hi = new SceneObject("Max", pen.Transform);
        hi.Transform.Position = new Vector3(3, 0, 16);
        var bounds = pen.AddComponent<Bounds>();
        bounds.minPos = lo.Transform;
        bounds.maxPos = hi.Transform;
        var animal = DomesticTemplate(x => x.needs.Add(ToolNeed(Tool.ToolType.carrier))).Prototype.Create_Typed(new Vector3(0, 0, 2), null, null);
        animal.SceneObject.AddComponent<AI_Animal>();
        animal.Ai = animal.GetComponent<AI_Animal>();
        animal.Ai!.Bounds = bounds;
        var owner = Build<Humanoid>(name: "Farmer");
        var carrier = Build<Tool_Carrier>(c => c.range = 2f, "Carrier");
        carrier.Equip(owner);
        return (carrier, owner, animal);
    }

    [Fact]
    public void AnAnimalInsideItsPenIsNeverPickedAndOneOutsideIs()
    {
        var (carrier, _, animal) = CarryFixture();
        Assert.True(carrier.TryGetValidTarget(new ToolTarget[] { animal }, out _));
        // x = 0 and z = 12 lie within both ranges of the pen. The position is simply set and no
        // frame follows, so the check has to read where the animal is now.
        animal.Transform.Position = new Vector3(0, 0, 12);
        Assert.False(carrier.TryGetValidTarget(new ToolTarget[] { animal }, out _));
    }

    [Fact]
    public void PuttingTheCarrierAwayMidCarrySetsTheAnimalDownInFrontWithItsNeedOpen()
    {
        var (carrier, owner, animal) = CarryFixture();
        Runtime.Step(FrameSeconds);
        animal.NeedAmount = 1;
        // Only the start of the action is run here. OnActionRan, which meets the need in the
        // release test, is never called, and that is why NeedAmount must still be 1 at the end.
        carrier.OnActionStarted(animal);
        StepSeconds(1f);
        Assert.True(animal.IsPickedUp);
        Assert.True(animal.Transform.Position.Y > 1.5f);
        Assert.True(carrier.HoldsTarget(animal));
        carrier.Unequip();
        Assert.False(animal.IsPickedUp);
        // Putting the tool away sets the animal one Forward from the farmer, not the 4 units of a
        // finished carry, and turns it upright again.
        Assert.Equal(owner.Transform.Position + owner.Transform.Forward, animal.Transform.Position);
        Assert.Equal(Quaternion.Identity, animal.Transform.Rotation);
        Assert.Equal(1, animal.NeedAmount);
    }

    [Fact]
    public void TheReleasedAnimalLandsTwiceTheReachAheadWithItsNeedMet()
    {
        var (carrier, owner, animal) = CarryFixture();
        Runtime.Step(FrameSeconds);
        animal.NeedAmount = 1;
        carrier.OnActionStarted(animal);
        // Start and finish follow each other without a frame between them, so the landing place
        // and the met need must not depend on the lift having played.
        carrier.OnActionRan(animal);
        Assert.False(animal.IsPickedUp);
        Assert.Equal(0, animal.NeedAmount);
        // The carrier's range is 2, so twice the reach is 4 units, compared to four decimals.
        Assert.Equal(4f, Vector3.Distance(owner.Transform.Position, animal.Transform.Position), 4);
    }

    /// <summary>
    /// What is thrown is the smaller of carried and portion, and the rest stays: 7 carried with a
    /// portion of 5 throws 5 and leaves 2. A thrown value of -1 is only a marker for the row in
    /// which no food may appear.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2, 0)]  // carries 2 of a portion of 5: throws 2, keeps none
    [InlineData(7, 5, 5, 2)]
    [InlineData(0, 5, -1, 0)] // none carried: the animal is told, nothing thrown
    public void TheFeederThrowsAtMostAPortionOfWhatIsCarried(int carried, int portion, int thrown, int left)
    {
        var food = new Template<Food>("Food", root => root.AddComponent<Food>()).Prototype;
        var animal = DomesticTemplate(x => x.needs.Add(FoodNeed(Grass, 10, portion))).Prototype.Create_Typed(new Vector3(0, 0, 2), null, null);
        int cannot = 0;
        animal.OnCannotProvideNeed += () => cannot++;
        var owner = Build<Humanoid>(name: "Farmer");
        if (carried > 0) owner.AddResource(Grass, carried, true);
        var feeder = Build<Tool_Feeder>(f => f.foodPrefab = food, "Feeder");
        feeder.Equip(owner);
        feeder.OnActionRan(animal);
        // The search must not return the food prototype, or the empty case would fail. One Food
        // object stands for the whole throw and holds the amount in its Count.
        var flying = new List<Food>();
        SceneObject.FindAll(flying);
        if (thrown < 0)
        {
            Assert.Equal(1, cannot);
            Assert.Empty(flying);
            return;
        }
        Assert.Equal(thrown, Assert.Single(flying).Count);
        // A pack that is not found counts as zero, which covers the row where the farmer threw all
        // that was carried.
        Assert.Equal(left, owner.FindPack(Grass)?.count ?? 0);
    }
}

/// <summary>The sponge: wiping patches fills the prompt's progress, and fences in the way hide while it works.</summary>
public sealed class CleanerTests : AnimalTest
{
    /// <summary>
    /// Ten patches with an acceptable ratio of 0.8 mean that eight must go before the need is met.
    /// The fence stands at z = 2, between the farmer at the origin and the animal at z = 4. Its
    /// layer, 19, has to match the bit set in the cleaner's fenceLayerMask.
    /// </summary>
    private (Tool_Cleaner Cleaner, Humanoid Owner, Animal_Domestic Animal, Fence Fence) Fixture()
    {
        var animal = DomesticTemplate(x =>
        {
            x.needs.Add(ToolNeed(Tool.ToolType.cleaner));
            var group = new SceneObject("Dirt", x.Transform);
            for (int i = 0; i < 10; i++)
            {
                var patch = new SceneObject("Patch" + i, group.Transform);
                patch.AddComponent<Dirt>();
            }
            group.AddComponent<DirtGroup>().acceptableRatio = 0.8f;
        }).Prototype.Create_Typed(new Vector3(0, 0, 4), null, null);
        var fenceObject = new SceneObject("Fence") { Layer = 19 };
        fenceObject.Transform.Position = new Vector3(0, 1, 2);
        var box = fenceObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 2, 0.3f);
        new SceneObject("Rail", fenceObject.Transform).AddComponent<Hayfield.Engine.Rendering.MeshRenderer>();
        var fence = fenceObject.AddComponent<Fence>();
        var owner = Build<Humanoid>(name: "Farmer");
        var cleaner = Build<Tool_Cleaner>(c =>
        {
            c.range = 6f;
            c.fenceLayerMask = 1 << 19;
        }, "Cleaner");
        cleaner.Equip(owner);
        return (cleaner, owner, animal, fence);
    }

    [Fact]
    public void WipingFourOfTenPatchesAtAnAcceptableRatioOfEightTenthsShowsHalfTheWay()
    {
        var (cleaner, _, animal, _) = Fixture();
        Runtime.Step(FrameSeconds);
        StepSeconds(5.5f);
        Assert.True(cleaner.TryGetValidTarget(new ToolTarget[] { animal }, out _));
        var group = cleaner.TargetDirtGroup!;
        // Wiping is imitated by switching patches off. 4 of 10 gives a ratio of 0.4, and 0.4 / 0.8
        // is the half that the progress shows. No frame is stepped, so the group has to count each
        // patch as it goes off.
        for (int i = 0; i < 4; i++) group.Dirts[i].SceneObject.SetActive(false);
        Assert.Equal(0.4f, group.DisabledRatio, 5);
        Assert.Equal(0.5f, group.DisabledRatio / group.AcceptableRatio, 5);
        Assert.Equal(1, animal.NeedAmount);
        for (int i = 4; i < 8; i++) group.Dirts[i].SceneObject.SetActive(false);
        Assert.Equal(0, animal.NeedAmount); // the eighth patch meets the need
        // Switching the whole animal off does not count its patches as wiped.
        int before = (int)MathF.Round(group.DisabledRatio * 10);
        animal.SceneObject.SetActive(false);
        Assert.Equal(before, (int)MathF.Round(group.DisabledRatio * 10));
    }

    [Fact]
    public void AFenceBetweenTheFarmerAndTheAnimalHidesAndComesBack()
    {
        var (cleaner, owner, animal, fence) = Fixture();
        Runtime.Step(FrameSeconds);
        StepSeconds(5.5f);
        Assert.True(cleaner.TryGetValidTarget(new ToolTarget[] { animal }, out _));
        // Finding the target is enough to hide the fence; no frame has passed since.
        Assert.False(fence.Visible);
        // Once the farmer stands where the fence is not in the way, it shows again.
        owner.Transform.Position = new Vector3(3, 0, 4);
        Runtime.Step(FrameSeconds);
        Assert.True(fence.Visible);
        owner.Transform.Position = Vector3.Zero;
        Runtime.Step(FrameSeconds);
        Assert.False(fence.Visible);
        // Unequip must show the fence again by itself, as no later frame of the cleaner would do
        // it here.
        cleaner.Unequip();
        Assert.True(fence.Visible);
    }
}
