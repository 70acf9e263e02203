/*
 * Holds one state per scene and passes each accepted change on in two ways. A write to GameState
 * goes through RequestState, which drops disallowed moves without a word, stores the new state,
 * raises GameStateChanged and then raises the matching GameEvent channel. The channels for won and
 * lost can wait for a delay, run as a sequence on this component. Code elsewhere reaches the
 * manager through Instance, set in Awake.
 */
using System.Collections;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>
/// The scene's game state. Per-frame work of characters, tools and inputs runs only while playing;
/// won and lost are final until the scene is reloaded.
/// </summary>
public class GameManager : Component
{
    public enum GameStateEnum
    {
        notPlaying = 0,
        playing = 1,
        won = 2,
        lost = 3,
    }

    private static GameManager? instance;

    public GameEvent? GameWonEvent;
    public float gameWonDelay;
    public GameEvent? GameOverEvent;
    public float gameOverDelay;
    public GameEvent? GamePausedEvent;
    public GameStateEnum startState = GameStateEnum.playing;
    public GameStateEnum gameState = GameStateEnum.playing;

    /// <summary>
    /// One wait object can be reused because GameState accepts won or lost only once, so no two
    /// delayed raises share it.
    /// </summary>
    private readonly WaitForSeconds delayWait = new(0);

    /// <summary>Raised on every accepted change, after the new state is stored.</summary>
    public event Action<GameStateEnum>? GameStateChanged;

    /// <summary>The manager of the loaded scene, or none (a destroyed manager counts as none).</summary>
    public static GameManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    public GameStateEnum GameState
    {
        get => gameState;
        // A refused request leaves the old value, so reading the property back may not give what
        // was just set.
        set => RequestState(value);
    }

    protected override void Awake()
    {
        if (Instance is null) instance = this;
        else Log.Error("There shouldn't be two instances of GameManager!", this);
        gameState = startState;
    }

    protected override void OnDestroy()
    {
        // A duplicate manager being destroyed must not clear the reference to the first one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void RequestState(GameStateEnum requested)
    {
        switch (gameState)
        {
            case GameStateEnum.notPlaying:
                // A paused game can only resume: won requested while notPlaying is dropped, and
                // has to be requested again once playing.
                if (requested != GameStateEnum.playing) return;
                break;
            case GameStateEnum.playing:
                // Playing accepts itself too, which raises GameStateChanged again but no channel.
                if (requested is < GameStateEnum.notPlaying or > GameStateEnum.lost) return;
                break;
            default:
                return; // won and lost are final
        }

        gameState = requested;
        GameStateChanged?.Invoke(requested);

        switch (requested)
        {
            case GameStateEnum.notPlaying:
                RaiseChannel(GamePausedEvent, nameof(GamePausedEvent));
                break;
            case GameStateEnum.won:
                RaiseAfter(GameWonEvent, gameWonDelay, nameof(GameWonEvent));
                break;
            case GameStateEnum.lost:
                RaiseAfter(GameOverEvent, gameOverDelay, nameof(GameOverEvent));
                break;
        }
    }

    private void RaiseAfter(GameEvent? channel, float delay, string fieldName)
    {
        // With no delay the channel is raised before the GameState setter returns; with 1.5, the
        // state changes at once and the channel follows 1.5 seconds later.
        if (delay <= 0)
        {
            RaiseChannel(channel, fieldName);
            return;
        }
        StartSequence(RaiseLater(channel, delay, fieldName));
    }

    private IEnumerator RaiseLater(GameEvent? channel, float delay, string fieldName)
    {
        delayWait.Seconds = delay;
        yield return delayWait;
        RaiseChannel(channel, fieldName);
    }

    private void RaiseChannel(GameEvent? channel, string fieldName)
    {
        if (channel is null)
        {
            Log.Error($"GameManager has no {fieldName} set.", this);
            return;
        }
        channel.Raise();
    }
}
