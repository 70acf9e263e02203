using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>
/// Shows a text at a world point: the label itself lives on the interface canvas (tagged "UICanvas") and
/// follows the point each frame, rising and fading over <see cref="duration"/>; then its world object is
/// switched off (which hands a pooled text back). Pair it with <see cref="TextEffectWorld"/>.
/// </summary>
public sealed class WorldTextLabel : Component
{
    public float duration = 0.9f;
    public float rise = 1.2f;
    public float fontSize = 56f;
    public Color color = Color.White;
    /// <summary>The letters' outline and shadow (alpha 0: none).</summary>
    public Color outline = new(0, 0, 0, 0);
    public float outlineWidth = 4f;

    private UiText? label;
    private UiRect? rect;
    private float age;

    /// <summary>The label's text element (created on the canvas when this object first wakes).</summary>
    public UiText? Label => label;

    protected override void Awake()
    {
        var canvas = SceneObject.FindWithTag("UICanvas");
        if (canvas is null)
        {
            Log.Error("No object tagged UICanvas to show a world text on.", this);
            return;
        }
        var o = new SceneObject("World text", canvas.Transform);
        rect = o.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(400, 90);
        label = o.AddComponent<UiText>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Outline = outline;
        label.OutlineWidth = outlineWidth;
        label.Alignment = TextAlignment.MiddleCenter;
        o.SetActive(false);
        var effect = SceneObject.GetComponent<TextEffectWorld>();
        if (effect is not null) effect.textOutput = label;
    }

    protected override void OnEnable()
    {
        age = 0;
        if (label is not null) label.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (label is not null && label.IsAlive) label.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (label is not null && label.IsAlive) SceneObject.Destroy(label.SceneObject);
    }

    protected override void LateUpdate()
    {
        if (label is null || rect is null) return;
        age += Time.DeltaTime;
        float t = duration > 0 ? Math.Clamp(age / duration, 0f, 1f) : 1f;
        var camera = Camera.Main;
        if (camera is not null)
        {
            var world = Transform.Position + new Vector3(0, rise * t, 0);
            rect.SetViewportPosition(ScreenProjection.WorldToViewport(camera, world));
            rect.AnchoredPosition = Vector2.Zero;
        }
        label.Color = color.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        if (t >= 1f) SceneObject.SetActive(false);
    }
}
