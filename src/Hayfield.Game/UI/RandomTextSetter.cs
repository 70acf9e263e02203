using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>Each time it is enabled, its label shows one of <see cref="strings"/> at random.</summary>
public sealed class RandomTextSetter : Component
{
    public string[] strings = [];

    private UiText? label;

    protected override void Awake() => label = GetComponent<UiText>();

    protected override void OnEnable()
    {
        if (label is null || strings.Length == 0) return;
        label.Text = strings[GameRandom.Shared.Range(0, strings.Length)];
    }
}
