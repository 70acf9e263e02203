/*
 * Holds what turns the shared farmer body into a chef, a knight or an astronaut. A Look carries
 * five colours, and a Dress carries two callbacks that receive the head and spine transforms and
 * hang extra primitives on them through Part. Colours and looks are computed once, when the type
 * is initialised, while the callbacks build nothing until they are run, and a second run adds a
 * second set of parts. Offsets are local to the transform passed in, with +Z towards the face.
 */
using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>
/// The farmer's outfits: each is the farmer's body (so the farmer's animations and hand points fit)
/// dressed as a different character. Head pieces sit on the head pivot (the face is a 0.38 ball at 0.17 up),
/// body pieces on the spine (the chest box is 0.56 wide at 0.42 up).
/// </summary>
public static class OutfitModels
{
    /// <summary>
    /// These colours must stay above the looks. Static fields are initialised in the order they are
    /// written, so a look placed first would copy colours that are not set yet.
    /// </summary>
    public static readonly Color ChefWhite = Color.FromHex("#F7F5EE");
    public static readonly Color ChefTrousers = Color.FromHex("#3C3F52");
    public static readonly Color Neckerchief = Color.FromHex("#D9383A");
    public static readonly Color Steel = Color.FromHex("#B9C2CE");
    public static readonly Color SteelDark = Color.FromHex("#7E8896");
    public static readonly Color Plume = Color.FromHex("#D62F3C");
    public static readonly Color Tabard = Color.FromHex("#2E5FB8");
    public static readonly Color SuitWhite = Color.FromHex("#EEF1F6");
    public static readonly Color SuitGrey = Color.FromHex("#C9D0DB");
    public static readonly Color Visor = Color.FromHex("#2A3F66");
    public static readonly Color VisorShine = Color.FromHex("#F2C14E");
    public static readonly Color Stripe = Color.FromHex("#F07F2A");

    public static readonly FarmerModel.Look ChefLook = new(ChefWhite, ChefTrousers, Palette.Skin, ChefWhite, Palette.Boots);
    public static readonly FarmerModel.Look KnightLook = new(Steel, SteelDark, Palette.Skin, Steel, SteelDark);
    public static readonly FarmerModel.Look AstronautLook = new(SuitWhite, SuitGrey, Palette.Skin, SuitWhite, SuitGrey);

    /// <summary>A tall white toque, an apron and a red neckerchief.</summary>
    public static readonly FarmerModel.Dress Chef = new(false,
        head =>
        {
            // The hat's three pieces overlap upwards: the band spans 0.30 to 0.42, the toque 0.39
            // to 0.61 and the puff 0.53 to 0.79. The band starts below the top of the face ball at
            // 0.36, so no gap shows.
            Part.Cylinder(head, "Toque band", ChefWhite, new Vector3(0, 0.36f, 0), 0.36f, 0.12f);
            Part.Cylinder(head, "Toque", ChefWhite, new Vector3(0, 0.5f, 0), 0.32f, 0.22f);
            Part.Ball(head, "Toque puff", ChefWhite, new Vector3(0, 0.66f, 0), new Vector3(0.5f, 0.26f, 0.5f));
            Part.Box(head, "Moustache", Palette.Boots, new Vector3(0, 0.09f, 0.18f), new Vector3(0.16f, 0.04f, 0.04f));
        },
        spine =>
        {
            Part.Box(spine, "Apron", Palette.White, new Vector3(0, 0.18f, 0.185f), new Vector3(0.42f, 0.5f, 0.02f));
            // At 0.58 wide the string is 0.02 wider than the chest box, so it shows at the sides.
            Part.Box(spine, "Apron string", Palette.White, new Vector3(0, 0.3f, 0), new Vector3(0.58f, 0.04f, 0.38f));
            Part.Box(spine, "Neckerchief", Neckerchief, new Vector3(0, 0.58f, 0.15f), new Vector3(0.24f, 0.09f, 0.1f));
            // Two buttons, at heights 0.5 and 0.4. Their fronts reach z = 0.215, past the apron's
            // face at 0.195.
            for (int i = 0; i < 2; i++) Part.Sphere(spine, "Button", ChefTrousers, new Vector3(0.12f, 0.5f - i * 0.1f, 0.19f), 0.05f);
        });

    /// <summary>A steel helmet with a visor slit and a red plume, shoulder plates and a blue tabard with a cross.</summary>
    public static readonly FarmerModel.Dress Knight = new(false,
        head =>
        {
            // Radius 0.22 round a centre 0.03 above the face ball's is just enough to enclose that
            // ball of radius 0.19; a smaller helmet would let skin through.
            Part.Sphere(head, "Helmet", Steel, new Vector3(0, 0.2f, 0), 0.44f);
            Part.Box(head, "Visor", SteelDark, new Vector3(0, 0.2f, 0.17f), new Vector3(0.34f, 0.16f, 0.12f));
            // Stands 0.015 in front of the visor, whose face is at z = 0.23, so the dark slit is
            // not buried in it.
            Part.Box(head, "Slit", Palette.Boots, new Vector3(0, 0.22f, 0.235f), new Vector3(0.26f, 0.035f, 0.02f));
            Part.Box(head, "Crest", SteelDark, new Vector3(0, 0.42f, 0), new Vector3(0.05f, 0.06f, 0.36f));
            Part.Capsule(head, "Plume", Plume, new Vector3(0, 0.5f, -0.12f), 0.12f, 0.34f, new Vector3(-55, 0, 0));
        },
        spine =>
        {
            Part.Sphere(spine, "Pauldron L", SteelDark, new Vector3(-0.33f, 0.56f, 0), 0.24f);
            Part.Sphere(spine, "Pauldron R", SteelDark, new Vector3(0.33f, 0.56f, 0), 0.24f);
            Part.Box(spine, "Tabard", Tabard, new Vector3(0, 0.26f, 0.185f), new Vector3(0.4f, 0.56f, 0.02f));
            // Both bars of the cross start inside the tabard and end 0.008 in front of it. They
            // share one depth, which does not show where they cross because both are white.
            Part.Box(spine, "Cross upright", Palette.White, new Vector3(0, 0.3f, 0.198f), new Vector3(0.07f, 0.34f, 0.01f));
            Part.Box(spine, "Cross bar", Palette.White, new Vector3(0, 0.36f, 0.198f), new Vector3(0.24f, 0.07f, 0.01f));
            // The belt's front is at z = 0.19, behind the tabard's at 0.195, so the tabard hangs
            // over it and the belt shows at the sides and back.
            Part.Box(spine, "Belt", Palette.Bark, new Vector3(0, 0.04f, 0), new Vector3(0.56f, 0.06f, 0.38f));
        });

    /// <summary>A round white helmet with a gold-rimmed visor, an antenna, a backpack and orange stripes.</summary>
    public static readonly FarmerModel.Dress Astronaut = new(false,
        head =>
        {
            Part.Sphere(head, "Helmet", SuitWhite, new Vector3(0, 0.18f, 0), 0.52f);
            // The rim is a gold ball slightly wider and taller than the visor ball. The visor's
            // front lies 0.015 further out, so it covers the middle and leaves a gold border.
            Part.Ball(head, "Visor rim", VisorShine, new Vector3(0, 0.19f, 0.13f), new Vector3(0.38f, 0.3f, 0.3f));
            Part.Ball(head, "Visor", Visor, new Vector3(0, 0.19f, 0.145f), new Vector3(0.34f, 0.26f, 0.3f));
            Part.Cylinder(head, "Antenna", SuitGrey, new Vector3(0.15f, 0.5f, -0.05f), 0.03f, 0.2f);
            // Part returns the renderer, which lets the tip be switched to unlit here so that it
            // looks like a lamp.
            Part.Sphere(head, "Antenna tip", Stripe, new Vector3(0.15f, 0.61f, -0.05f), 0.06f).Unlit = true;
        },
        spine =>
        {
            Part.Box(spine, "Backpack", SuitGrey, new Vector3(0, 0.36f, -0.26f), new Vector3(0.46f, 0.5f, 0.18f));
            Part.Box(spine, "Pack light", Stripe, new Vector3(0.14f, 0.5f, -0.36f), new Vector3(0.06f, 0.06f, 0.02f)).Unlit = true;
            Part.Box(spine, "Stripe", Stripe, new Vector3(0, 0.3f, 0.185f), new Vector3(0.5f, 0.05f, 0.02f));
            // Turned 90 degrees about X so that the cylinder's flat end faces forward as a round
            // badge.
            Part.Cylinder(spine, "Patch", Tabard, new Vector3(-0.14f, 0.46f, 0.185f), 0.12f, 0.02f, new Vector3(90, 0, 0));
            Part.Box(spine, "Panel", Visor, new Vector3(0.1f, 0.45f, 0.185f), new Vector3(0.12f, 0.08f, 0.02f));
        });
}
