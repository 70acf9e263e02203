/*
 * Drives the rented dog's HUD countdown from static DogSpawner state: CorgiTimerManager switches
 * the countdown object on and off as availability changes, and CorgiTimer reads the time left on
 * each update to redraw the ring and text.
 */
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Workers;

namespace Hayfield.Game.UI;

/// <summary>The rented dog's countdown on the HUD: a ring that empties and the seconds left, rounded up.</summary>
public class CorgiTimer : Component
{
    public DogSpawner? dogSpawner;
    public UiImage? timerFill;
    public UiText? remainingText;

    private int shownSeconds = -1;

    protected override void Update()
    {
        float left = DogSpawner.RentTimer;
        // Without a positive RentLength the spawner's own duration is used; with neither, length
        // is 0 and the ring stays empty. With 2.1 of 10 seconds left, the fill is 0.21 and the
        // text reads 3s.
        float length = DogSpawner.RentLength > 0f ? DogSpawner.RentLength : dogSpawner?.RentDuration ?? 0f;
        if (timerFill is not null) timerFill.FillAmount = length > 0f ? Math.Clamp(left / length, 0f, 1f) : 0f;
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, left));
        if (seconds == shownSeconds || remainingText is null) return;
        shownSeconds = seconds;
        remainingText.Text = string.Format(CultureInfo.InvariantCulture, "{0}s", seconds);
    }
}

/// <summary>Shows the countdown exactly while the dog is rented.</summary>
public class CorgiTimerManager : Component
{
    public SceneObject? corgiTimer;

    private readonly Action handler;
    private bool subscribed;

    public CorgiTimerManager() => handler = Refresh;

    protected override void Start()
    {
        DogSpawner.AvailabilityChanged += handler;
        subscribed = true;
        // The event only reports later changes, so the current rental state is applied here.
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (subscribed) DogSpawner.AvailabilityChanged -= handler;
        subscribed = false;
    }

    private void Refresh()
    {
        if (!SceneLife.IsLive(this)) return;
        if (corgiTimer is not null && corgiTimer.IsAlive) corgiTimer.SetActive(DogSpawner.DogRented);
    }
}
