using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.UI;

/// <summary>
/// The sounds of moments the game's own parts announce: a tree felled, a level gained in play, coins
/// coming into the player's stack (a sale, a reward). The parts raise events; this listens and plays.
/// </summary>
public class GameSounds : Engine.Core.Component
{
    public HyperAudioEvent? treeFall;
    public HyperAudioEvent? levelUp;
    public HyperAudioEvent? coinGain;
    /// <summary>Whose coins chime, and which kind counts as coins.</summary>
    public Humanoid? player;
    public ResourceInfo? coin;

    private Humanoid? subscribed;
    private readonly Action<Tree> onFelled;
    private readonly Action<bool> onLeveledUp;
    private readonly Action<ResourcePack> onAdded;

    public GameSounds()
    {
        onFelled = _ => treeFall?.PlayClip();
        onLeveledUp = animate =>
        {
            if (animate) levelUp?.PlayClip();
        };
        onAdded = pack =>
        {
            if (coin is not null && ReferenceEquals(pack.resourceInfo, coin)) coinGain?.PlayClip();
        };
    }

    protected override void OnEnable()
    {
        Tree.Felled += onFelled;
        XPManager.LeveledUp += onLeveledUp;
        if (player is not null && subscribed is null)
        {
            subscribed = player;
            player.ResourceAdded += onAdded;
        }
    }

    protected override void OnDisable()
    {
        Tree.Felled -= onFelled;
        XPManager.LeveledUp -= onLeveledUp;
        if (subscribed is not null) subscribed.ResourceAdded -= onAdded;
        subscribed = null;
    }
}
