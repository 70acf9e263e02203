/*
 * Assembles 3D models from scaled boxes, balls, cylinders, cones and capsules that Part creates
 * under a given transform. Some methods add their pieces straight to the caller's transform and
 * return nothing; others make a named root and return it, so one state of a plant can be handled
 * as a unit. Nothing is remembered between calls, so a second call on the same parent adds a
 * second set. Positions are the centres of pieces, which is why something standing on the ground
 * sits at half its height. Pieces overlap or stand slightly proud of each other to hide seams and
 * keep faces from coinciding.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>Low-poly props: what stands on the farm and what drops from it.</summary>
public static class Props
{
    /// <summary>
    /// A ring of flat segments on the ground, clockwise from the top of the screen (north), for a spot's
    /// progress; unlit so it glows like the spot's ring.
    /// </summary>
    public static List<MeshRenderer> RingSegments(Transform parent, float radius, float width, int count, Color empty, float height = 0.06f)
    {
        // The list keeps the order round the ring, so colouring the first n entries shows n /
        // count of progress. A count of zero gives an empty list, and a negative one makes the
        // List constructor throw.
        var list = new List<MeshRenderer>(count);
        // Length of the circle that belongs to one segment; the box below takes 72 percent of it
        // and the rest is the gap.
        float arc = MathF.Tau * radius / count;
        for (int i = 0; i < count; i++)
        {
            // The half step puts a segment's middle, not its edge, inside its share of the circle.
            // With count = 12 the first is centred at 15 degrees and covers part of 0 to 30, so
            // the ring starts exactly at north.
            float a = i * 360f / count + 180f / count;
            float rad = a * MathF.PI / 180f;
            // Sine goes to X and cosine to Z, so angle 0 is +Z and angles grow towards +X. The
            // same angle is used as the turn about Y, which keeps the box's long side along the
            // circle.
            var r = Part.Box(parent, $"Segment{i}", empty, new Vector3(MathF.Sin(rad) * radius, height, MathF.Cos(rad) * radius),
                new Vector3(arc * 0.72f, 0.03f, width), new Vector3(0, a, 0));
            r.Unlit = true;
            list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// A field-hand bot about as tall as the farmer's chest: a rounded teal body on two wheels, a domed head
    /// with a dark visor and glowing eyes, an antenna, and a basket on its back for what it gathers. Faces +Z.
    /// </summary>
    public static void Bot(Transform model)
    {
        // Uses Shape directly because Box has no shadow parameter. The body alone asks for a blob
        // shadow, so the bot gets one shadow and not one for every piece.
        Part.Shape(model, "Body", MeshKind.Box, Palette.BotBody, new Vector3(0, 0.72f, 0), new Vector3(0.82f, 0.74f, 0.64f), shadow: true);
        Part.Cylinder(model, "Belt", Palette.BotTrim, new Vector3(0, 0.42f, 0), 0.9f, 0.14f);
        Part.Box(model, "Chest", Palette.Accent, new Vector3(0, 0.76f, 0.33f), new Vector3(0.42f, 0.24f, 0.03f));
        Part.Sphere(model, "Head", Palette.Metal, new Vector3(0, 1.32f, 0), 0.62f);
        Part.Box(model, "Visor", Palette.BotVisor, new Vector3(0, 1.34f, 0.22f), new Vector3(0.46f, 0.18f, 0.14f));
        Part.Sphere(model, "EyeL", Palette.BotEye, new Vector3(-0.1f, 1.35f, 0.3f), 0.09f).Unlit = true;
        Part.Sphere(model, "EyeR", Palette.BotEye, new Vector3(0.1f, 1.35f, 0.3f), 0.09f).Unlit = true;
        Part.Cylinder(model, "Antenna", Palette.StoneDark, new Vector3(0, 1.72f, 0), 0.05f, 0.3f);
        Part.Sphere(model, "Tip", Palette.Accent, new Vector3(0, 1.9f, 0), 0.13f).Unlit = true;
        // Turned 90 degrees about Z so that the axle runs along X. The centre height of 0.22
        // equals the wheel's radius, so it touches the ground at y = 0.
        Part.Cylinder(model, "WheelL", Palette.Boots, new Vector3(-0.42f, 0.22f, 0), 0.44f, 0.16f, new Vector3(0, 0, 90));
        Part.Cylinder(model, "WheelR", Palette.Boots, new Vector3(0.42f, 0.22f, 0), 0.44f, 0.16f, new Vector3(0, 0, 90));
        // Centred at 0.51, just beyond the wheel's outer face at 0.5, so the hub cap sticks out
        // and stays visible.
        Part.Cylinder(model, "HubL", Palette.Metal, new Vector3(-0.51f, 0.22f, 0), 0.18f, 0.04f, new Vector3(0, 0, 90));
        Part.Cylinder(model, "HubR", Palette.Metal, new Vector3(0.51f, 0.22f, 0), 0.18f, 0.04f, new Vector3(0, 0, 90));
        // Reaches from z = -0.55 to -0.29, which is 0.03 into the body's back at -0.32, so the
        // basket looks fixed on.
        Part.Box(model, "Basket", Palette.Wood, new Vector3(0, 0.9f, -0.42f), new Vector3(0.6f, 0.4f, 0.26f));
        Part.Box(model, "Basket rim", Palette.Bark, new Vector3(0, 1.11f, -0.42f), new Vector3(0.64f, 0.05f, 0.3f));
        Part.Capsule(model, "Arm L", Palette.BotTrim, new Vector3(-0.47f, 0.75f, 0.05f), 0.07f, 0.5f, new Vector3(-20, 0, 0));
        Part.Capsule(model, "Arm R", Palette.BotTrim, new Vector3(0.47f, 0.75f, 0.05f), 0.07f, 0.5f, new Vector3(-20, 0, 0));
    }

    /// <summary>
    /// The bots' shed, 3 by 2.4 on the ground with its door to +Z: plank walls on a stone footing, corner
    /// posts, a pitched red roof with gables, a round window and a gear sign on the back (the side the camera
    /// sees), a charging light over the door and an aerial on the ridge.
    /// </summary>
    public static void BotShed(Transform root)
    {
        Part.Box(root, "Footing", Palette.StoneDark, new Vector3(0, 0.1f, 0), new Vector3(3.16f, 0.2f, 2.56f));
        // The walls stand on the footing's top at 0.2 and end at 1.9, the height the gable and
        // roof are built around.
        Part.Shape(root, "Walls", MeshKind.Box, Palette.Plank, new Vector3(0, 1.05f, 0), new Vector3(3f, 1.7f, 2.4f), shadow: true);
        for (int i = 0; i < 3; i++)
        {
            // Lines at 0.55, 1.05 and 1.55 on the back and the front. They stand 0.015 out from
            // the wall faces at 1.2, and on the front the door frame covers their middle.
            float y = 0.55f + i * 0.5f;
            Part.Box(root, "Plank line", Palette.Wood, new Vector3(0, y, -1.205f), new Vector3(2.9f, 0.05f, 0.02f));
            Part.Box(root, "Plank line", Palette.Wood, new Vector3(0, y, 1.205f), new Vector3(2.9f, 0.05f, 0.02f));
        }
        // Stepping by 2 gives the signs -1 and 1, so the two loops place a post on each of the
        // four corners.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                Part.Box(root, "Corner", Palette.Bark, new Vector3(1.5f * sx, 1.05f, 1.2f * sz), new Vector3(0.18f, 1.74f, 0.18f));
            }
        }
        // Gables: a square beam turned on its edge fills the triangle under the roof.
        Part.Box(root, "Gable", Palette.Plank, new Vector3(0, 1.9f, 0), new Vector3(2.96f, 1.2f, 1.2f), new Vector3(45, 0, 0));
        // Side -1 is the back slab and 1 the front one. The sign flips both offset and tilt, so
        // the slabs meet near y = 2.79 under the ridge beam and fall to about 1.87 at z = 1.39,
        // some 0.19 beyond the wall. Angle, height and offset depend on each other; changing one
        // opens the ridge or lifts the eaves.
        for (int side = -1; side <= 1; side += 2)
        {
            Part.Box(root, "Roof", Palette.Roof, new Vector3(0, 2.33f, 0.68f * side), new Vector3(3.5f, 0.14f, 1.7f), new Vector3(33f * side, 0, 0));
        }
        Part.Box(root, "Ridge", Palette.RoofDark, new Vector3(0, 2.82f, 0), new Vector3(3.56f, 0.14f, 0.2f));
        // Back wall: round window and the gear sign.
        Part.Cylinder(root, "Window frame", Palette.Bark, new Vector3(-0.75f, 1.15f, -1.22f), 0.7f, 0.05f, new Vector3(90, 0, 0));
        // Smaller than the frame and 0.02 further out at its face, which leaves a bark rim 0.09
        // wide round the glass.
        Part.Cylinder(root, "Window", Palette.Glass, new Vector3(-0.75f, 1.15f, -1.25f), 0.52f, 0.03f, new Vector3(90, 0, 0));
        // A pivot for the whole sign, so the disc, teeth and hub are placed round its own centre
        // and move together.
        var gear = Part.Pivot(root, "Gear sign", new Vector3(0.7f, 1.2f, -1.25f));
        Part.Cylinder(gear.Transform, "Gear", Palette.Metal, Vector3.Zero, 0.62f, 0.06f, new Vector3(90, 0, 0));
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. At a distance of 0.34 a tooth spans 0.27 to 0.41,
            // biting into the disc's edge at 0.31, and is turned by the same angle so that it
            // points outwards.
            float a = i * 45f * MathF.PI / 180f;
            Part.Box(gear.Transform, "Tooth", Palette.Metal, new Vector3(MathF.Cos(a) * 0.34f, MathF.Sin(a) * 0.34f, 0), new Vector3(0.14f, 0.14f, 0.06f), new Vector3(0, 0, i * 45f));
        }
        Part.Cylinder(gear.Transform, "Hub", Palette.Accent, new Vector3(0, 0, -0.03f), 0.22f, 0.04f, new Vector3(90, 0, 0));
        // Front: the door the bots come out of, a frame and a charging light.
        Part.Box(root, "Door frame", Palette.Bark, new Vector3(0, 0.85f, 1.22f), new Vector3(1.3f, 1.5f, 0.04f));
        // Its face is 0.02 in front of the frame's, and it is smaller than the frame, so the frame
        // shows round the sides and top.
        Part.Box(root, "Door", Palette.BotBody, new Vector3(0, 0.8f, 1.24f), new Vector3(1.1f, 1.38f, 0.04f));
        Part.Sphere(root, "Charge light", Palette.BotEye, new Vector3(0, 1.72f, 1.26f), 0.16f).Unlit = true;
        // The foot at 2.8 is sunk into the ridge beam, whose top is at 2.89.
        Part.Cylinder(root, "Aerial", Palette.StoneDark, new Vector3(1.1f, 3.2f, 0), 0.06f, 0.8f);
        Part.Sphere(root, "Aerial tip", Palette.Accent, new Vector3(1.1f, 3.62f, 0), 0.16f).Unlit = true;
    }

    /// <summary>
    /// Four lattice sails round a hub, facing -Z (the camera): a spar, a frame of rails and cross bars, and a
    /// cloth on each; the pivot is the hub the mill's clip turns.
    /// </summary>
    public static void MillSails(Transform hub)
    {
        Part.Cylinder(hub, "Hub", Palette.Bark, Vector3.Zero, 0.55f, 0.4f, new Vector3(90, 0, 0));
        Part.Cylinder(hub, "Cap", Palette.Roof, new Vector3(0, 0, -0.22f), 0.36f, 0.08f, new Vector3(90, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            // Arms stand at 15, 105, 195 and 285 degrees. The turn is on the pivot, so the pieces
            // below use the same upright coordinates for every arm.
            var arm = Part.Pivot(hub, $"Arm{i}", Vector3.Zero, new Vector3(0, 0, i * 90f + 15f));
            Part.Box(arm.Transform, "Spar", Palette.Bark, new Vector3(0, 1.35f, -0.02f), new Vector3(0.16f, 2.7f, 0.12f));
            // The cloth lies to the +X side of its spar, from 0.07 to 0.77, and since the arm is
            // turned as a whole the sails all trail the same way round. It sits at a higher Z than
            // the bars, so the lattice shows in front of it from -Z.
            Part.Box(arm.Transform, "Cloth", Palette.Sail, new Vector3(0.42f, 1.62f, 0.02f), new Vector3(0.7f, 2.0f, 0.03f));
            Part.Box(arm.Transform, "Rail", Palette.Wood, new Vector3(0.8f, 1.62f, -0.01f), new Vector3(0.07f, 2.06f, 0.07f));
            for (int b = 0; b < 4; b++)
            {
                // Bars at 0.72, 1.32, 1.92 and 2.52, inside the cloth's span of 0.62 to 2.62, each
                // long enough to reach from the spar to the rail.
                Part.Box(arm.Transform, "Bar", Palette.Wood, new Vector3(0.42f, 0.72f + b * 0.6f, -0.03f), new Vector3(0.8f, 0.06f, 0.05f));
            }
        }
    }

    /// <summary>A round tree: trunk and a crown of three leaf balls. Returns the crown object (a state's graphics).</summary>
    public static SceneObject TreeCrown(Transform parent, string name, float size, Color leaves)
    {
        // Every offset and size below is multiplied by size, so the tree grows from its foot at y
        // = 0. At size 1 the trunk ends at 1.8, hidden in the low ball that starts at 1.2, and the
        // top is at about 3.28.
        var crown = new SceneObject(name, parent);
        Part.Cylinder(crown.Transform, "Trunk", Palette.Bark, new Vector3(0, 0.9f * size, 0), 0.34f * size, 1.8f * size);
        Part.Sphere(crown.Transform, "LeavesLow", leaves, new Vector3(0, 2.0f * size, 0), 1.6f * size);
        // Halfway between the caller's colour and the light leaf colour. The top ball takes the
        // light colour outright, so the crown brightens upwards and the leaves argument mainly
        // sets its lower part.
        Part.Sphere(crown.Transform, "LeavesSide", Color.Lerp(leaves, Palette.LeavesLight, 0.5f), new Vector3(0.45f * size, 2.5f * size, 0.2f * size), 1.1f * size);
        Part.Sphere(crown.Transform, "LeavesTop", Palette.LeavesLight, new Vector3(-0.2f * size, 2.8f * size, -0.15f * size), 0.95f * size);
        return crown;
    }

    /// <summary>A tree that has lost its crown: a trunk with a few leaves left.</summary>
    public static SceneObject TreeBare(Transform parent, string name, float size)
    {
        // The trunk has the same thickness as in TreeCrown, so exchanging one state for the other
        // at equal size does not make it jump in width.
        var o = new SceneObject(name, parent);
        Part.Cylinder(o.Transform, "Trunk", Palette.Bark, new Vector3(0, 0.8f * size, 0), 0.34f * size, 1.6f * size);
        Part.Sphere(o.Transform, "Tuft", Palette.Leaves, new Vector3(0, 1.7f * size, 0), 0.8f * size);
        return o;
    }

    public static SceneObject Stump(Transform parent, string name, float size)
    {
        var o = new SceneObject(name, parent);
        Part.Cylinder(o.Transform, "Stump", Palette.Bark, new Vector3(0, 0.18f * size, 0), 0.42f * size, 0.36f * size);
        // The pale cut face is narrower than the stump, leaving a ring of bark. Its thickness of
        // 0.02 does not scale with size: at size 1 it spans 0.355 to 0.375 across the stump's top
        // at 0.36, and it stays in contact up to size 2.
        Part.Cylinder(o.Transform, "Rings", Palette.Wood, new Vector3(0, 0.365f * size, 0), 0.36f * size, 0.02f);
        return o;
    }

    public static void Rock(Transform parent, float size)
    {
        // Pieces go straight under parent, with no root of their own. The boulder's lowest point
        // is 0.05 times size below the ground, so it looks bedded in, while the two smaller stones
        // just touch y = 0.
        Part.Ball(parent, "Boulder", Palette.Stone, new Vector3(0, 0.45f * size, 0), new Vector3(1.5f, 1.0f, 1.3f) * size);
        Part.Ball(parent, "Chunk", Palette.StoneDark, new Vector3(0.55f * size, 0.3f * size, 0.3f * size), new Vector3(0.8f, 0.6f, 0.7f) * size);
        Part.Ball(parent, "Pebble", Palette.Stone, new Vector3(-0.6f * size, 0.18f * size, -0.2f * size), new Vector3(0.5f, 0.36f, 0.45f) * size);
    }

    /// <summary>A tuft of grass blades; returns its root (a state's graphics).</summary>
    public static SceneObject GrassTuft(Transform parent, string name, float height, Color color)
    {
        var o = new SceneObject(name, parent);
        for (int i = 0; i < 5; i++)
        {
            // Five blades, 72 degrees apart, on a circle of radius 0.18 that does not grow with
            // height.
            float a = i * 72f * MathF.PI / 180f;
            var p = new Vector3(MathF.Cos(a) * 0.18f, height * 0.5f, MathF.Sin(a) * 0.18f);
            // The two tilts together lean a blade 12 degrees away from the middle: at angle 0 it
            // stands on +X and turns -12 about Z, at 90 it would stand on +Z and turn 12 about X.
            // Blades 1 and 3 are mixed 40 percent towards the light grass colour.
            Part.Cone(o.Transform, $"Blade{i}", i % 2 == 0 ? color : Color.Lerp(color, Palette.GrassLight, 0.4f), p, 0.16f, height, new Vector3(MathF.Sin(a) * 12, 0, -MathF.Cos(a) * 12));
        }
        return o;
    }

    /// <summary>A wheat stalk bunch with ears; returns its root.</summary>
    public static SceneObject WheatBunch(Transform parent, string name, float height, Color ears)
    {
        var o = new SceneObject(name, parent);
        for (int i = 0; i < 3; i++)
        {
            // Three stalks 120 degrees apart; the 20 degrees keep the bunch from lining up with
            // the axes.
            float a = (i * 120f + 20f) * MathF.PI / 180f;
            var basePos = new Vector3(MathF.Cos(a) * 0.14f, 0, MathF.Sin(a) * 0.14f);
            Part.Cylinder(o.Transform, $"Stalk{i}", Palette.GrassDark, basePos + new Vector3(0, height * 0.4f, 0), 0.05f, height * 0.8f);
            // The ear spans 0.71 to 1.05 of height and the stalk ends at 0.8, so they overlap and
            // the bunch ends slightly above the given height.
            Part.Capsule(o.Transform, $"Ear{i}", ears, basePos + new Vector3(0, height * 0.88f, 0), 0.12f, height * 0.34f);
        }
        return o;
    }

    public static SceneObject Stubble(Transform parent, string name, Color color)
    {
        // A single low disc, 0.08 high, still gets its own root so that it can be returned and
        // used like the other plant states.
        var o = new SceneObject(name, parent);
        Part.Cylinder(o.Transform, "Stubble", color, new Vector3(0, 0.04f, 0), 0.4f, 0.08f);
        return o;
    }

    // ---- Pickup models, each about half a unit across, resting on y = 0 ----

    public static void Log(Transform parent)
    {
        Part.Cylinder(parent, "Log", Palette.Bark, new Vector3(0, 0.14f, 0), 0.28f, 0.6f, new Vector3(0, 0, 90));
        // The end caps are centred on the log's ends, so 0.01 sticks out and shows cut wood; being
        // narrower than the log, they leave a bark rim.
        Part.Cylinder(parent, "EndL", Palette.Wood, new Vector3(-0.3f, 0.14f, 0), 0.24f, 0.02f, new Vector3(0, 0, 90));
        Part.Cylinder(parent, "EndR", Palette.Wood, new Vector3(0.3f, 0.14f, 0), 0.24f, 0.02f, new Vector3(0, 0, 90));
    }

    public static void StoneChunk(Transform parent) =>
        Part.Ball(parent, "Stone", Palette.Stone, new Vector3(0, 0.16f, 0), new Vector3(0.42f, 0.32f, 0.36f));

    public static void Sheaf(Transform parent, Color color)
    {
        Part.Cylinder(parent, "Sheaf", color, new Vector3(0, 0.25f, 0), 0.26f, 0.5f);
        // The tie is 0.02 wider than the sheaf; at equal width it would vanish into it.
        Part.Cylinder(parent, "Tie", Palette.Accent, new Vector3(0, 0.22f, 0), 0.28f, 0.06f);
        Part.Sphere(parent, "Ears", color, new Vector3(0, 0.52f, 0), 0.34f);
    }

    public static void GrassBundle(Transform parent)
    {
        Part.Cone(parent, "Hay", Palette.GrassLight, new Vector3(0, 0.22f, 0), 0.4f, 0.44f);
        // At this height the cone is about 0.29 across, 0.4 * (1 - 0.12 / 0.44), so a band of 0.3
        // just wraps it. Moving the band up or down means changing its diameter.
        Part.Cylinder(parent, "Band", Palette.Wheat, new Vector3(0, 0.12f, 0), 0.3f, 0.05f);
    }

    public static void CoinDisc(Transform parent)
    {
        // Turned about X so that the coin stands on edge with its flat faces along Z.
        Part.Cylinder(parent, "Coin", Palette.Coin, new Vector3(0, 0.25f, 0), 0.42f, 0.08f, new Vector3(90, 0, 0));
        // A smaller dark disc raised 0.015 from the -Z face, so the coin looks stamped from that
        // side while the other stays plain.
        Part.Cylinder(parent, "Rim", Palette.CoinDark, new Vector3(0, 0.25f, -0.045f), 0.3f, 0.02f, new Vector3(90, 0, 0));
    }

    public static void Bottle(Transform parent, Color color)
    {
        Part.Cylinder(parent, "Bottle", color, new Vector3(0, 0.2f, 0), 0.26f, 0.4f);
        // Body, neck and cap overlap by 0.01 or less, so a change in one height has to be carried
        // up to the pieces above.
        Part.Cylinder(parent, "Neck", color, new Vector3(0, 0.45f, 0), 0.12f, 0.12f);
        Part.Cylinder(parent, "Cap", Palette.Overalls, new Vector3(0, 0.53f, 0), 0.13f, 0.05f);
    }

    public static void Fleece(Transform parent)
    {
        Part.Ball(parent, "Fleece", Palette.Wool, new Vector3(0, 0.14f, 0), new Vector3(0.5f, 0.26f, 0.42f));
        Part.Sphere(parent, "Puff", Palette.Wool, new Vector3(0.12f, 0.26f, 0.06f), 0.24f);
    }

    public static void FishBody(Transform parent)
    {
        Part.Ball(parent, "Fish", Palette.Fish, new Vector3(0, 0.14f, 0), new Vector3(0.6f, 0.24f, 0.18f));
        // Runs along X from -0.46 to -0.26 and so reaches past the body's end at -0.3, which joins
        // the two.
        Part.Cone(parent, "Tail", Palette.Fish, new Vector3(-0.36f, 0.14f, 0), 0.22f, 0.2f, new Vector3(0, 0, 90));
    }

    public static void Drop(Transform parent)
    {
        Part.Sphere(parent, "Drop", Palette.Water, new Vector3(0, 0.18f, 0), 0.34f);
        // The cone's base, 0.24 across at y = 0.29, lies just inside the ball, which is about 0.26
        // wide there, so the drop has no visible step.
        Part.Cone(parent, "Tip", Palette.Water, new Vector3(0, 0.4f, 0), 0.24f, 0.22f);
    }

    public static void Sack(Transform parent, Color color)
    {
        Part.Ball(parent, "Sack", color, new Vector3(0, 0.22f, 0), new Vector3(0.42f, 0.44f, 0.36f));
        // Starts at 0.43, just below the sack's top at 0.44, so the tie sits on it without a gap.
        Part.Cylinder(parent, "Tie", Palette.Bark, new Vector3(0, 0.46f, 0), 0.14f, 0.06f);
    }

    public static void Wedge(Transform parent) =>
        Part.Cone(parent, "Cheese", Palette.Cheese, new Vector3(0, 0.14f, 0), 0.5f, 0.28f);

    public static void Board(Transform parent) =>
        Part.Box(parent, "Plank", Palette.Plank, new Vector3(0, 0.06f, 0), new Vector3(0.7f, 0.1f, 0.22f));

    public static void MeatCut(Transform parent)
    {
        Part.Ball(parent, "Meat", Palette.Meat, new Vector3(0, 0.16f, 0), new Vector3(0.44f, 0.28f, 0.34f));
        // The bone runs along X from 0.15 to 0.41, with its inner end buried in the meat, whose
        // side is at 0.22.
        Part.Cylinder(parent, "Bone", Palette.Milk, new Vector3(0.28f, 0.16f, 0), 0.08f, 0.26f, new Vector3(0, 0, 90));
    }

    public static void EggShape(Transform parent) =>
        Part.Ball(parent, "Egg", Palette.Egg, new Vector3(0, 0.18f, 0), new Vector3(0.26f, 0.34f, 0.26f));
}
