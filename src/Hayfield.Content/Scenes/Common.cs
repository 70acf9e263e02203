using System.Numerics;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Content.Scenes;

/// <summary>What every scene has: the game manager, the sequence runner, the camera and the sun.</summary>
public static class Common
{
    public static GameManager Managers(Transform? parent = null)
    {
        // Before anything wakes: the statics of an earlier run are dropped and the time away is read once.
        Game.Services.GameRun.Begin();
        Game.Services.GameRun.SceneBegins();
        // First of all, so the tuning it fetches is in place before anything else wakes.
        var remote = new SceneObject("Remote config").AddComponent<Game.Services.RemoteConfigManager>();
        remote.remoteConfigDatas.AddRange(Data.RemoteTuning.All);

        var o = new SceneObject("Managers", parent);
        var gm = o.AddComponent<GameManager>();
        gm.GamePausedEvent = Channels.GamePaused;
        gm.GameWonEvent = Channels.GameWon;
        gm.GameOverEvent = Channels.GameOver;
        o.AddComponent<SequenceRunner>();
        o.AddComponent<VibrationManager>();
        o.AddComponent<Game.Services.PlayTimeTracker>();

        // Notifications outlive scenes; a second manager removes itself.
        Templates.ServiceTemplates.NotificationManager();

        // Analytics outlive scenes; a second manager removes itself.
        new SceneObject("Analytics").AddComponent<Game.Services.AnalyticsServiceManager>();

        // Sound lives across scene loads; a second manager removes itself.
        var audio = new SceneObject("Audio");
        audio.AddComponent<HyperAudioManager>();
        o.AddComponent<OnStart>().OnStarted.Add(() => Audio.SoundBank.Music.PlayClip());
        // Every button of the scene clicks.
        o.AddComponent<ButtonAudioSetter>().audioEvent = Audio.SoundBank.Click;
        return gm;
    }

    public static Camera MainCamera(Vector3 position, Vector3 eulerDegrees, float fov)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.Euler(eulerDegrees);
        var cam = o.AddComponent<Camera>();
        o.AddComponent<Game.Characters.CameraShaker>();
        cam.FieldOfView = fov;
        cam.Background = Palette.Sky;
        return cam;
    }

    /// <summary>The interface canvas (tagged "UICanvas": flying icons and texts are placed under it).</summary>
    public static Canvas Hud(string? title = null)
    {
        var o = new SceneObject("HUD") { Tag = "UICanvas" };
        var canvas = o.AddComponent<Canvas>();
        if (title is not null) Title(o.Transform, title);
        SaveBanner(o.Transform);
        return canvas;
    }

    private static void Title(Transform hud, string title)
    {
        var titleObject = new SceneObject("Title", hud);
        var tr = titleObject.AddComponent<UiRect>();
        tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 1);
        tr.Pivot = new Vector2(0.5f, 1);
        tr.SizeDelta = new Vector2(900, 110);
        tr.AnchoredPosition = new Vector2(0, -150);
        var titleText = titleObject.AddComponent<UiText>();
        titleText.Text = title;
        titleText.FontSize = 64;
        titleText.Color = Palette.White;
        titleText.Alignment = TextAlignment.MiddleCenter;
    }

    private static void SaveBanner(Transform hud)
    {
        var banner = new SceneObject("Save problem", hud);
        PanelKit.BottomStretched(banner.AddComponent<UiRect>(), new Vector2(-60, 130), new Vector2(0, 40));
        var back = banner.AddComponent<UiImage>();
        back.Color = new Color(0.75f, 0.15f, 0.12f, 0.92f);
        back.Roundness = 0.4f;
        back.RaycastTarget = false;
        var label = new SceneObject("Text", banner.Transform);
        var lr = label.AddComponent<UiRect>();
        lr.Stretch(20, 10, 20, 10);
        var text = label.AddComponent<UiText>();
        text.FontSize = 34;
        text.Color = Palette.White;
        text.Alignment = TextAlignment.MiddleCenter;
        text.WordWrap = true;
        banner.AddComponent<SaveProblemBanner>().label = text;
    }

    /// <summary>A warm afternoon sun from behind the camera's left, a blue sky's ambient and the haze.</summary>
    /// <summary>Every kind's pickups and the animals' hit burst are pooled before play: the first kill or cut makes nothing.</summary>
    public static Game.Frame.PoolWarmup PoolWarmup()
    {
        var warm = new SceneObject("Pool warm-up").AddComponent<Game.Frame.PoolWarmup>();
        foreach (var kind in Data.ResourceKinds.All)
        {
            if (kind.pickupPrefab is Game.Frame.PooledComponent pickup) warm.templates.Add(pickup);
        }
        warm.templates.Add(Templates.AnimalTemplates.Burst.Prototype);
        return warm;
    }

    public static DirectionalLight Sun()
    {
        var o = new SceneObject("Sun");
        // Low from the south-east: fronts facing the camera are lit, sides shade, shadows fall up the screen.
        o.Transform.Rotation = Rotations.Euler(new Vector3(52, -32, 0));
        var sun = o.AddComponent<DirectionalLight>();
        sun.Color = Palette.Sunlight;
        sun.Intensity = 0.72f;
        sun.Ambient = Palette.SkyAmbient;
        sun.GroundAmbient = Palette.GroundAmbient;
        sun.Shadow = Palette.CastShadow;
        var air = o.AddComponent<Atmosphere>();
        air.Zenith = Palette.Sky;
        air.Horizon = Palette.Haze;
        air.FogStart = 42f;
        air.FogEnd = 120f;
        return sun;
    }
}

/// <summary>The game-wide broadcast channels (shared assets outliving scenes).</summary>
public static class Channels
{
    public static readonly GameEvent GamePaused = new() { Name = "GamePaused" };
    public static readonly GameEvent GameWon = new() { Name = "GameWon" };
    public static readonly GameEvent GameOver = new() { Name = "GameOver" };
    public static readonly GameEvent LevelLoadRequest = new() { Name = "LevelLoadRequest" };
}

/// <summary>Shows, once a save has failed, why progress cannot be written; hidden otherwise.</summary>
public sealed class SaveProblemBanner : Component
{
    public UiText? label;
    private string? shown = "";
    private UiImage? back;

    protected override void Awake() => back = SceneObject.GetComponent<UiImage>();

    protected override void Update()
    {
        string? problem = Prefs.Store is PreferencesStore store ? store.LastError : null;
        if (ReferenceEquals(problem, shown)) return;
        shown = problem;
        bool visible = problem is not null;
        if (back is not null) back.Enabled = visible;
        if (label is not null)
        {
            label.Enabled = visible;
            label.Text = visible ? "Progress cannot be saved: " + problem : "";
        }
    }
}
