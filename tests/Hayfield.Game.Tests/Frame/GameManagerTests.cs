/*
 * Checks which state changes a game manager accepts, when it raises its won, over and paused
 * channels, and which manager holds the static instance. The constructor hooks the three channels
 * to the list heard, and MakeManager hooks the state change event to the same list, so one record
 * shows what fired and in which order. xUnit creates the class anew for each test case, so the
 * list starts empty. Delayed events are brought on by stepping the runtime in quarter-second
 * frames.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using State = Hayfield.Game.Frame.GameManager.GameStateEnum;

namespace Hayfield.Game.Tests.Frame;

public class GameManagerTests : EngineTest
{
    private readonly GameEvent won = new() { Name = "won" };
    private readonly GameEvent over = new() { Name = "over" };
    private readonly GameEvent paused = new() { Name = "paused" };
    private readonly List<string> heard = new();

    private GameManager MakeManager(State start, float wonDelay = 0, float overDelay = 0, string name = "Manager")
    {
        var m = Build<GameManager>(g =>
        {
            g.startState = start;
            g.GameWonEvent = won;
            g.GameOverEvent = over;
            g.GamePausedEvent = paused;
            g.gameWonDelay = wonDelay;
            g.gameOverDelay = overDelay;
        }, name);
        // Attached once Build has returned, so these entries cover changes made after waking. The
        // text holds the event's argument and then the state read back from the manager, which
        // must agree.
        m.GameStateChanged += s => heard.Add($"changed:{s}:{m.GameState}");
        return m;
    }

    public GameManagerTests()
    {
        won.Register(() => heard.Add("won"));
        over.Register(() => heard.Add("over"));
        paused.Register(() => heard.Add("paused"));
    }

    /// <summary>
    /// Yields one row for each of the sixteen pairs of states: from, requested, state afterwards
    /// and the records expected in order. For example, playing to lost gives lost with
    /// "changed:lost:lost", "over".
    /// </summary>
    public static TheoryData<State, State, State, string[]> Transitions()
    {
        var d = new TheoryData<State, State, State, string[]>();
        State[] all = [State.notPlaying, State.playing, State.won, State.lost];
        foreach (var from in all)
        {
            foreach (var to in all)
            {
                // True for five pairs: playing to any state, itself included, and notPlaying to
                // playing. Won and lost accept no request, so a finished game stays finished.
                bool accepted = from == State.playing || (from == State.notPlaying && to == State.playing);
                var expected = new List<string>();
                if (accepted)
                {
                    // The handler reads the state back: it is stored before the event.
                    expected.Add($"changed:{to}:{to}");
                    if (from == State.playing && to == State.notPlaying) expected.Add("paused");
                    if (from == State.playing && to == State.won) expected.Add("won");
                    if (from == State.playing && to == State.lost) expected.Add("over");
                }
                // A refused request must leave the state at from and record nothing.
                d.Add(from, to, accepted ? to : from, expected.ToArray());
            }
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Transitions))]
    public void State_requests_follow_the_transition_table(State from, State to, State after, string[] expected)
    {
        var m = MakeManager(from);
        Assert.Equal(from, m.GameState);
        Assert.Empty(heard); // taking the start state raises nothing

        m.GameState = to;

        Assert.Equal(after, m.GameState);
        Assert.Equal(expected, heard);
        StepSeconds(1);
        Assert.Equal(expected, heard); // nothing delayed follows with zero delays
    }

    [Fact]
    public void Playing_again_starts_no_delayed_event()
    {
        var m = MakeManager(State.playing, wonDelay: 1, overDelay: 1);
        m.GameState = State.playing;
        // Three seconds is well past both delays of one second, so an end event started by mistake
        // would be heard. The only record is the accepted change from playing to playing.
        StepSeconds(3);
        Assert.Equal(["changed:playing:playing"], heard);
    }

    [Theory]
    [InlineData(State.won, "won")]
    [InlineData(State.lost, "over")]
    public void Delayed_end_event_comes_after_its_delay_of_scaled_time(State end, string channel)
    {
        var m = MakeManager(State.playing, wonDelay: 2, overDelay: 2);
        // At half speed a quarter-second frame adds 0.125 s of game time, so the 2 s delay takes
        // 16 frames. After 15 frames, 1.875 s have passed and the channel must still be silent.
        Time.TimeScale = 0.5f;
        m.GameState = end;
        Assert.DoesNotContain(channel, heard);
        StepSeconds(3.75f); // 1.875 s of game time
        Assert.DoesNotContain(channel, heard);
        StepSeconds(0.25f); // 2 s
        Assert.Equal(1, heard.Count(h => h == channel));
        StepSeconds(5);
        Assert.Equal(1, heard.Count(h => h == channel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delayed_win_never_comes_once_the_manager_is_gone(bool destroy)
    {
        var m = MakeManager(State.playing, wonDelay: 2);
        m.GameState = State.won;
        StepSeconds(1);
        if (destroy) SceneObject.Destroy(m.SceneObject);
        else m.SceneObject.SetActive(false);
        StepSeconds(1);
        // Reactivating must not resume the wait. One of the two seconds had passed before the
        // switch-off, so the three seconds that follow would be enough to raise the event.
        if (!destroy) m.SceneObject.SetActive(true);
        StepSeconds(3);
        Assert.DoesNotContain("won", heard);
    }

    [Fact]
    public void Second_manager_logs_once_and_the_first_keeps_the_instance()
    {
        var first = MakeManager(State.playing, name: "First");
        var second = MakeManager(State.notPlaying, name: "Second");

        Assert.Equal(1, Log.ErrorCount);
        Assert.Same(first, GameManager.Instance);
        Assert.True(second.Enabled);
        Assert.Equal(State.notPlaying, second.GameState);
        // Losing the instance to the first manager costs the second one nothing else: it stays
        // enabled and takes its own state changes.
        second.GameState = State.playing;
        Assert.Equal(State.playing, second.GameState);
    }

    [Fact]
    public void The_next_scenes_manager_takes_the_instance()
    {
        GameManager? inScene = null;
        // The callback runs on each load, so inScene names the manager of the latest load.
        int farm = SceneManager.Register("Farm", _ => inScene = MakeManager(State.playing));
        SceneManager.LoadNow(farm);
        var first = inScene;
        Assert.Same(first, GameManager.Instance);

        // The old manager has to give up the instance before the new one wakes, or the new one
        // would count as a second manager and log an error.
        SceneManager.LoadNow(farm);

        Assert.NotSame(first, inScene);
        Assert.Same(inScene, GameManager.Instance);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_manager_left_behind_by_a_reset_does_not_hold_the_instance()
    {
        MakeManager(State.playing);
        // The first manager is not destroyed here, yet the instance must read as null, so that the
        // next manager takes it without an error.
        Runtime.Reset();
        Assert.Null(GameManager.Instance);
        var fresh = MakeManager(State.playing);
        Assert.Same(fresh, GameManager.Instance);
        Assert.Equal(0, Log.ErrorCount);
    }
}
