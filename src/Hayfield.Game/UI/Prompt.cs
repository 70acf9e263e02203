/*
 * Passes instruction text, fill amount and visibility straight to the wired UI objects, while the
 * first live instance to wake claims the static slot and registers itself with PromptLine.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>The scene's single instruction line ("Clean the animal!") with an optional progress fill.</summary>
public sealed class Prompt : Component, IPromptLine
{
    private static Prompt? instance;

    public SceneObject? content;
    public SceneObject? fillGroup;
    public UiImage? fill;
    public UiText? text;

    /// <summary>
    /// A stored prompt that is no longer live reads as null, so a later one can take the slot in
    /// Awake.
    /// </summary>
    public static Prompt? Instance => SceneLife.IsLive(instance) ? instance : null;

    public string Text
    {
        get => text?.Text ?? string.Empty;
        set
        {
            if (text is not null) text.Text = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Fill
    {
        // Without a fill image, reads give 0 and writes are dropped; the value is passed on
        // unclamped.
        get => fill?.FillAmount ?? 0f;
        set
        {
            if (fill is not null) fill.FillAmount = value;
        }
    }

    public bool Visible
    {
        // Tests the object's own flag, so this can be true under an inactive parent.
        get => content is not null && content.ActiveSelf;
        set => content?.SetActive(value);
    }

    public bool FillVisible
    {
        get => fillGroup is not null && fillGroup.ActiveSelf;
        set => fillGroup?.SetActive(value);
    }

    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            Log.Error("There is more than one instance of Prompt!", this);
            return;
        }
        instance = this;
        PromptLine.Register(this);
    }

    protected override void OnDestroy()
    {
        // A duplicate that Awake turned away must not clear the holder's slot.
        if (instance == this) instance = null;
    }
}
