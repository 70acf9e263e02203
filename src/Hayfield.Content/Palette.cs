/*
 * Holds the shared colours that the scene and model builders read when they set up meshes, lights
 * and interface elements. Six-digit hex strings go through Color.FromHex, while the translucent
 * tints use the constructor with red, green, blue and opacity from 0 to 1. The fields are readonly
 * and are set once, when the class is initialised, so an exception from one initialiser makes the
 * whole class unusable. Several colours serve unrelated objects, so look up a field's uses before
 * changing it.
 */
using Hayfield.Engine.Rendering;

namespace Hayfield.Content;

/// <summary>The farm's colours: bright, flat, warm browns and saturated accents for things to use.</summary>
public static class Palette
{
    /// <summary>
    /// Used both as the camera's background in Common.MainCamera and as the atmosphere's zenith in
    /// Common.Sun, so one edit keeps the two matched.
    /// </summary>
    public static readonly Color Sky = Color.FromHex("#5FAEEA");
    public static readonly Color Haze = Color.FromHex("#D6ECF4");
    /// <summary>
    /// Sets only the light's tint; Common.Sun gives the strength separately, as an intensity of
    /// 0.72.
    /// </summary>
    public static readonly Color Sunlight = Color.FromHex("#FFE7C2");
    /// <summary>
    /// Goes to the sun's Ambient and is paired with GroundAmbient, so judge the two together when
    /// retuning the light.
    /// </summary>
    public static readonly Color SkyAmbient = Color.FromHex("#8B9CB8");
    public static readonly Color GroundAmbient = Color.FromHex("#6E6A52");
    /// <summary>
    /// Blue (0.32) outweighs red (0.12), which keeps the sun's shadows cool instead of plain black,
    /// at 0.3 opacity.
    /// </summary>
    public static readonly Color CastShadow = new(0.12f, 0.17f, 0.32f, 0.3f);
    public static readonly Color Grass = Color.FromHex("#7CC242");
    public static readonly Color GrassDark = Color.FromHex("#5FA332");
    public static readonly Color GrassLight = Color.FromHex("#9AD65A");
    public static readonly Color Outskirts = Color.FromHex("#86BA55");
    public static readonly Color Pine = Color.FromHex("#3F8F45");
    public static readonly Color Hill = Color.FromHex("#6FAE4A");
    public static readonly Color Meadow = Color.FromHex("#8BCB4E");
    /// <summary>Land for sale: the grass muted towards grey.</summary>
    public static readonly Color LockedGround = Color.FromHex("#A9B98A");
    public static readonly Color Dirt = Color.FromHex("#A8764A");
    public static readonly Color Soil = Color.FromHex("#8A5A35");
    public static readonly Color Water = Color.FromHex("#4FA8E0");
    public static readonly Color WaterDeep = Color.FromHex("#3A8FCB");
    public static readonly Color PumpIron = Color.FromHex("#3F6E8C");
    public static readonly Color Sand = Color.FromHex("#E3CF95");
    public static readonly Color Bark = Color.FromHex("#7A4E2D");
    public static readonly Color Leaves = Color.FromHex("#3E9E3A");
    public static readonly Color LeavesLight = Color.FromHex("#57B847");
    public static readonly Color Stone = Color.FromHex("#9A9EA6");
    public static readonly Color StoneDark = Color.FromHex("#767B84");
    public static readonly Color Wheat = Color.FromHex("#E8C55A");
    /// <summary>
    /// The bull ride's tap hand repeats this hex as its own literal, so a change here does not
    /// reach it.
    /// </summary>
    public static readonly Color GoldenWheat = Color.FromHex("#FFD23F");
    public static readonly Color Wood = Color.FromHex("#B5814F");
    public static readonly Color Plank = Color.FromHex("#D9A86C");
    public static readonly Color Coin = Color.FromHex("#FFCC33");
    public static readonly Color CoinDark = Color.FromHex("#E0A21A");
    public static readonly Color Skin = Color.FromHex("#F2C29B");
    public static readonly Color Violet = Color.FromHex("#7E57C2");
    /// <summary>
    /// Also colours the lucky lamb's collar band, not just clothing.
    /// </summary>
    public static readonly Color Shirt = Color.FromHex("#E2474B");
    public static readonly Color Overalls = Color.FromHex("#3F6FC4");
    public static readonly Color Boots = Color.FromHex("#5A3A22");
    public static readonly Color Hat = Color.FromHex("#E9B949");
    public static readonly Color Hair = Color.FromHex("#6B3E1F");
    public static readonly Color Metal = Color.FromHex("#C9CED6");
    public static readonly Color Handle = Color.FromHex("#8C5A33");
    public static readonly Color Accent = Color.FromHex("#FF8A1F");
    /// <summary>
    /// On the bull ride this disc is 3.1 across under a 2.75 GrassDark disc, which leaves a visible
    /// ring about 0.175 wide. It also tints the standing fill on the ride's sign.
    /// </summary>
    public static readonly Color Spot = Color.FromHex("#FFE066");
    /// <summary>Progress segments of a spot's ring: still to do, and done.</summary>
    public static readonly Color SpotDim = Color.FromHex("#5E6E4A");
    public static readonly Color SpotFull = Color.FromHex("#FF9A1F");
    /// <summary>
    /// Same value as UiText but a separate field: the scene title, save banner and tap ring read
    /// this one.
    /// </summary>
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Milk = Color.FromHex("#F8F8F2");
    public static readonly Color Wool = Color.FromHex("#F2EEE4");
    public static readonly Color Meat = Color.FromHex("#D9534F");
    public static readonly Color Fish = Color.FromHex("#6FA8DC");
    public static readonly Color Flour = Color.FromHex("#F1E6CF");
    public static readonly Color Cheese = Color.FromHex("#F6C945");
    public static readonly Color Egg = Color.FromHex("#F7EBD3");
    public static readonly Color Roof = Color.FromHex("#C8463D");
    public static readonly Color RoofDark = Color.FromHex("#9E3530");
    public static readonly Color Sail = Color.FromHex("#F4EAD5");
    public static readonly Color Glass = Color.FromHex("#A8DDF0");
    public static readonly Color BotBody = Color.FromHex("#2FB3B0");
    public static readonly Color BotTrim = Color.FromHex("#3A4A5A");
    public static readonly Color BotVisor = Color.FromHex("#24303C");
    public static readonly Color BotEye = Color.FromHex("#7CF3FF");
    public static readonly Color Wall = Color.FromHex("#F1E3C6");
    public static readonly Color Fence = Color.FromHex("#E8D3B0");
    /// <summary>
    /// Black at quarter opacity; the sun's shadows take CastShadow instead.
    /// </summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.25f);
    public static readonly Color UiPanel = new(0.1f, 0.12f, 0.16f, 0.55f);
    public static readonly Color UiText = Color.FromHex("#FFFFFF");
    /// <summary>The dark edge round floating and world texts, so they read on bright grass.</summary>
    public static readonly Color TextOutline = new(0.16f, 0.1f, 0.05f, 0.9f);
}
