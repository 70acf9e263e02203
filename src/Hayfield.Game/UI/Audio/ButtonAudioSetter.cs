using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>Every button of the scene clicks: on its first frame it adds the click sound to each one, active or not.</summary>
public class ButtonAudioSetter : Component
{
    public HyperAudioEvent? audioEvent;

    private readonly List<UiButton> found = new();
    private Action? play;

    /// <summary>Buttons given the click so far.</summary>
    public int ButtonCount { get; private set; }

    protected override void Start()
    {
        play ??= () => audioEvent?.PlayClip();
        var roots = SceneManager.ActiveScene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            found.Clear();
            roots[r].GetComponentsInChildren(found, includeInactive: true);
            for (int i = 0; i < found.Count; i++)
            {
                found[i].OnClick.Add(play);
                ButtonCount++;
            }
        }
        found.Clear();
    }
}
