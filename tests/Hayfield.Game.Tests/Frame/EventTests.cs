/*
 * Exercises event channels and the components wired to them, along with an indexed callback
 * listener, the time scale setter, the restart button and the start-up settings. Components are
 * made through Build, which assigns their fields while the object is inactive, so a channel
 * reference is in place before they wake. The tests then raise the channel and compare what the
 * handlers recorded. The counter tests also look into the preference store, because the count is
 * kept there and has to outlive the component.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tests.Frame;

public class EventTests : EngineTest
{
    [Fact]
    public void Channel_calls_in_registration_order_and_ignores_unknown_unregistration()
    {
        var channel = new GameEvent();
        var order = new List<int>();
        Action a = () => order.Add(1);
        Action b = () => order.Add(2);
        channel.Raise(); // nobody listens: nothing happens
        channel.Register(a);
        channel.Register(b);
        // This lambda is a new delegate that was never registered, so removing it must leave a and
        // b in place. The next raise records 1, 2, and the raise after a is removed adds the last
        // 2.
        channel.UnRegister(() => order.Add(3));
        channel.Raise();
        channel.UnRegister(a);
        channel.Raise();
        Assert.Equal([1, 2, 2], order);
    }

    [Fact]
    public void Listener_hears_its_channel_only_while_enabled()
    {
        var channel = new GameEvent();
        int heard = 0;
        var l = Build<GameEventListener>(g =>
        {
            g.Event = channel;
            g.Listener.Add(() => heard++);
        });
        channel.Raise();
        l.SceneObject.SetActive(false);
        channel.Raise();
        l.SceneObject.SetActive(true);
        // Switching off and on must end in exactly one registration. A second one would make the
        // next raise count twice and bring the total to 3 instead of 2.
        l.Enabled = false;
        l.Enabled = true;
        channel.Raise();
        SceneObject.DestroyImmediate(l.SceneObject);
        channel.Raise();
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_channel_kept_past_a_runtime_reset_no_longer_calls_the_listeners_of_the_run_before()
    {
        // A reset switches nothing off, so the old listener never unregisters itself.
        var channel = new GameEvent();
        int old = 0, current = 0;
        Build<GameEventListener>(g =>
        {
            g.Event = channel;
            g.Listener.Add(() => old++);
        });
        channel.Raise();
        Runtime.Reset();
        // Only the old listener has been attached so far, so its count must stay at the 1 from
        // before the reset.
        channel.Raise();
        Build<GameEventListener>(g =>
        {
            g.Event = channel;
            g.Listener.Add(() => current++);
        });
        channel.Raise();
        Assert.Equal((1, 1), (old, current));
    }

    /// <summary>
    /// The counter's own callback appends the number it passes on, so raisedWith shows both how
    /// often it fired and with which count. Counters built with the same key share one saved count.
    /// </summary>
    private GameEventCounter MakeCounter(GameEvent channel, string key, List<int> raisedWith) =>
        Build<GameEventCounter>(c =>
        {
            c.gameEvent = channel;
            c.key = key;
            c.onRaised.Add(raisedWith.Add);
        });

    [Fact]
    public void Counter_count_survives_a_restart_and_continues()
    {
        var raised = new List<int>();
        var channel = new GameEvent();
        var counter = MakeCounter(channel, "Harvest", raised);
        Runtime.Step(FrameSeconds);
        channel.Raise();
        channel.Raise();
        channel.Raise();
        Assert.Equal([1, 2, 3], raised);
        Assert.Equal(3, Store.GetInt("HarvestCount"));
        Assert.Equal("HarvestCount", counter.PlayerPrefsKey);

        // A restart: a fresh process and assets, the same saved store.
        Runtime.Reset();
        // The same store instance goes back in, so the 3 saved before the reset is what the new
        // counter finds.
        Prefs.Store = Store;
        raised.Clear();
        // A new channel keeps the counter from before the reset out of the second half: it cannot
        // add to the list or to the store.
        var channelAfter = new GameEvent();
        var again = MakeCounter(channelAfter, "Harvest", raised);
        Runtime.Step(FrameSeconds);
        Assert.Equal(3, again.count);
        Assert.Equal(3, again.Count);

        channelAfter.Raise();
        Assert.Equal([4], raised);
        Assert.Equal(4, again.Count);
    }

    [Fact]
    public void Destroyed_counter_stops_counting_the_shared_channel()
    {
        var raised = new List<int>();
        var channel = new GameEvent();
        var counter = MakeCounter(channel, "Order", raised);
        channel.Raise();
        SceneObject.DestroyImmediate(counter.SceneObject);
        // If the destroyed counter were still registered, this raise would add a 2 to the list and
        // store 2.
        channel.Raise();
        Assert.Equal([1], raised);
        Assert.Equal(1, Store.GetInt("OrderCount"));
    }

    [Fact]
    public void Counter_reports_the_count_it_finds_in_the_store()
    {
        var raised = new List<int>();
        var channel = new GameEvent();
        MakeCounter(channel, "Shared", raised);
        Runtime.Step(FrameSeconds);
        // Written behind the counter's back. Getting 42 from the next raise shows that the count
        // is taken from the store at that moment; a number held since waking would give 1.
        Store.SetInt("SharedCount", 41); // another counter with the same key moved it on
        channel.Raise();
        Assert.Equal([42], raised);
    }

    /// <summary>
    /// An expected entry of -1 means that no callback runs. With three entries the valid states are
    /// 0 to 2, so 3 is the first one past the end and must be ignored just as the negative ones
    /// are.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(int.MinValue, -1)]
    public void Animation_list_listener_invokes_only_an_entry_inside_the_array(int state, int expectedEntry)
    {
        var calls = new List<int>();
        var l = Build<AnimationEventListListener>(a =>
        {
            a.Listeners = new CallbackList[3];
            for (int i = 0; i < 3; i++)
            {
                // The lambda needs its own copy. A for loop has one shared i, which is 3 by the
                // time the callbacks run, so all of them would record 3.
                int index = i;
                a.Listeners[i] = new CallbackList();
                a.Listeners[i].Add(() => calls.Add(index));
            }
        });
        l.OnAnimationEventInvoked(state);
        Assert.Equal(expectedEntry < 0 ? [] : [expectedEntry], calls);
    }

    [Fact]
    public void Time_scale_setter_scales_the_step_remembered_first()
    {
        // Replaces the base class's quarter second before the setter is made and used, since this
        // step is the base of the later products: 0.02 * 0.1 = 0.002, then 0.02 * 0.5 = 0.01.
        Time.FixedDeltaTime = 0.02f;
        var setter = new TimeScaleSetter();
        setter.SetTimeScale(0.1f);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.Equal(0.002f, Time.FixedDeltaTime, 6);
        setter.SetTimeScale(0.5f);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 6); // not 0.002 * 0.5
        setter.SetTimeScale(1f);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.Equal(0.02f, setter.defaultFixedDeltaTime, 6);
    }

    [Fact]
    public void Restart_button_raises_its_channel_and_logs_when_unwired()
    {
        var channel = new GameEvent();
        int raised = 0;
        channel.Register(() => raised++);
        Build<RestartButton>(b => b.LevelLoadRequestEvent = channel).OnClick();
        // With no channel assigned, the click must log one error and not throw; the raise count
        // stays at 1 from the wired button.
        Build<RestartButton>().OnClick();
        Assert.Equal(1, raised);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Start_up_targets_sixty_frames_and_errors_only()
    {
        // Both settings start away from the expected values, so the asserts pass only if Startup
        // writes them. The base constructor had already set the log level to Error.
        Time.TargetFrameRate = 30;
        Log.MinimumLevel = LogLevel.Info;
        LoggingHandler.Startup();
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(LogLevel.Error, Log.MinimumLevel);
    }
}
