using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.World;

namespace Hayfield.Bench;

/// <summary>
/// Plays the farm as a player does, round after round: chops at the grove, walks the grass field with the
/// scythe out, sells at the stall, pays into the cheapest open plot. It steers with the finger exactly as
/// an input script would (fractions of the screen, fed the way the script feeds them) and writes what it
/// did as an input script, so the app can play the very same game headless from it.
/// </summary>
internal sealed class ScriptedPlayer
{
    public const float Dt = 1f / 60f;
    public static readonly Vector2 Screen = new(1080, 1920);

    private enum Phase { ToTree, Chop, Field, ToShop, Sell, ToPlot, Pay }

    private static readonly Vector3 Tree = new(-6.5f, 0, 7.5f);
    private static readonly Vector3[] FieldWalk = { new(-12, 0, -7), new(-6, 0, -7), new(-6, 0, -12), new(-12, 0, -12) };
    private static readonly Vector2 Press = new(540, 700);

    private readonly GameSession session;
    private readonly Humanoid_Player player;
    private readonly DragInput drag;
    private readonly Vector3 shop;
    private readonly List<GroundTile> tiles = new();
    private readonly List<string> script = new();

    private Phase phase = Phase.ToTree;
    private int phaseFrames;
    private int fieldLeg;
    private GroundTile? plot;
    private Vector3 lastPosition;
    private int stuckFrames;

    // The pointer as the script holds it: a fraction of the screen from the top left, and whether it is down.
    private Vector2 pointer;
    private bool held;

    public ScriptedPlayer(GameSession session)
    {
        this.session = session;
        player = SceneObject.FindFirst<Humanoid_Player>() ?? throw new InvalidOperationException("no farmer in the scene");
        drag = player.SceneObject.GetComponent<DragInput>() ?? throw new InvalidOperationException("the farmer has no drag input");
        var stall = SceneObject.FindFirst<ResourcePurchaser>() ?? throw new InvalidOperationException("no stall on the farm");
        shop = (stall.SceneObject.GetComponentInChildren<ActionTrigger>(true)?.Transform ?? stall.Transform).Position;
        SceneObject.FindAll(tiles);
    }

    public int Rounds { get; private set; }

    public int Sold { get; private set; }

    public int Paid { get; private set; }

    public int Gathered { get; private set; }

    /// <summary>The play so far as input-script lines.</summary>
    public IReadOnlyList<string> Script => script;

    /// <summary>Decides this frame's input and records it (the bench keeps this out of what it weighs).</summary>
    public void Prepare()
    {
        Decide();
        // Fed exactly as the input script feeds a pointer, so a replay of the script is this very play.
        Hayfield.Engine.Input.Input.FeedPointer(new Vector2(pointer.X * Screen.X, (1 - pointer.Y) * Screen.Y), held);
    }

    /// <summary>The game's frame.</summary>
    public void Step() => session.Step(Dt, Screen);

    private void Decide()
    {
        phaseFrames++;
        int carried = Count(c => c != "coin");
        switch (phase)
        {
            case Phase.ToTree:
                if (WalkTo(Tree, 1.6f)) Next(Phase.Chop);
                break;
            case Phase.Chop:
                Rest();
                if (carried >= 12 || phaseFrames > 14 * 60) Next(Phase.Field);
                break;
            case Phase.Field:
                if (WalkTo(FieldWalk[fieldLeg % FieldWalk.Length], 0.8f)) fieldLeg++;
                if (phaseFrames > 16 * 60) Next(Phase.ToShop);
                break;
            case Phase.ToShop:
                if (WalkTo(shop, 0.6f)) Next(Phase.Sell);
                break;
            case Phase.Sell:
                Rest();
                if (carried == 0 || phaseFrames > 10 * 60)
                {
                    Sold++;
                    plot = CheapestOpenPlot();
                    Next(plot is null ? Phase.ToTree : Phase.ToPlot);
                }
                break;
            case Phase.ToPlot:
                if (WalkTo(PaySpot(plot!), 0.5f)) Next(Phase.Pay);
                break;
            default:
                Rest();
                if (Count(c => c == "coin") == 0 || plot!.IsUnlocked || phaseFrames > 10 * 60)
                {
                    Paid++;
                    Rounds++;
                    Next(Phase.ToTree);
                }
                break;
        }
        Gathered = Math.Max(Gathered, carried);
    }

    private void Next(Phase p)
    {
        phase = p;
        phaseFrames = 0;
        stuckFrames = 0;
        fieldLeg = 0;
    }

    /// <summary>Drags toward <paramref name="target"/>; true once within <paramref name="near"/> (or stuck).</summary>
    private bool WalkTo(Vector3 target, float near)
    {
        var to = target - player.Transform.Position;
        to.Y = 0;
        if (to.Length() < near) return true;
        var at = player.Transform.Position;
        stuckFrames = Vector3.DistanceSquared(at, lastPosition) < 1e-6f ? stuckFrames + 1 : 0;
        lastPosition = at;
        if (stuckFrames > 3 * 60) return true; // something in the way: go on with the round
        if (!held)
        {
            Point(Press, true);
            return false;
        }
        var basePos = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
        Point(basePos + Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f, true);
        return false;
    }

    /// <summary>The finger rests on the joystick's base: the farmer stands and works (or is served).</summary>
    private void Rest()
    {
        if (!held) return;
        Point(new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y), true);
    }

    /// <summary>Puts the pointer at a pixel (bottom-left origin) as a script line would, and records the line.</summary>
    private void Point(Vector2 pixels, bool down)
    {
        var f = new Vector2(Math.Clamp(pixels.X / Screen.X, 0f, 1f), Math.Clamp(1f - pixels.Y / Screen.Y, 0f, 1f));
        if (f == pointer && down == held) return;
        string kind = down && !held ? "down" : down ? "move" : "up";
        pointer = f;
        held = down;
        script.Add(string.Create(CultureInfo.InvariantCulture,
            $"{{\"t\": {((double)Time.UnscaledTime).ToString("R", CultureInfo.InvariantCulture)}, \"pointer\": \"{kind}\", \"x\": {((double)f.X).ToString("R", CultureInfo.InvariantCulture)}, \"y\": {((double)f.Y).ToString("R", CultureInfo.InvariantCulture)}}}"));
    }

    private GroundTile? CheapestOpenPlot()
    {
        GroundTile? best = null;
        foreach (var t in tiles)
        {
            if (!t.IsAlive || t.IsUnlocked || XPManager.Level < t.requiredLevel) continue;
            if (best is null || t.Price - t.PaidPrice < best.Price - best.PaidPrice) best = t;
        }
        return best;
    }

    private static Vector3 PaySpot(GroundTile tile)
    {
        var t = tile.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.Name == "PaySpot") return t.GetChild(i).Position;
        }
        return t.Position;
    }

    private int Count(Func<string, bool> which)
    {
        int n = 0;
        for (int i = 0; i < player.Resources.Count; i++)
        {
            if (which(player.Resources[i].ResourceInfo.Id)) n += player.Resources[i].Count;
        }
        return n;
    }
}
