using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.UI;

/// <summary>Plays one of several sounds at random, from a callback list.</summary>
public sealed class RandomAudioEventPlayer : Component
{
    public List<HyperAudioEvent> audioEvents = new();

    public void PlayRandom()
    {
        if (audioEvents.Count == 0) return;
        audioEvents[GameRandom.Shared.Range(0, audioEvents.Count)]?.PlayClip();
    }
}
