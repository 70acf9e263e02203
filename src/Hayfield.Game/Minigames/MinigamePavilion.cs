using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames;

/// <summary>
/// The mini-game pavilion's spot: standing on it fills its timer, and once full the selection screen opens,
/// once per stay (a screen above it delays the opening, never cancels it). Stepping off empties the timer.
/// </summary>
public sealed class MinigamePavilion : Component
{
    public UIScreen? selectionScreen;
    public UiImage? fillImage;
    public float duration = 1f;

    private float timer;
    private bool opened;

    public float Timer => timer;

    public void OnTrigger_Player()
    {
        if (opened || Minigame.IsBusy) return;
        timer += Time.DeltaTime;
        SetFill();
        if (timer < duration) return;
        // A more important screen is up (a level reached, the rating prompt): the spot waits, full, for its turn.
        if (selectionScreen is null || !selectionScreen.CanShow()) return;
        opened = true;
        selectionScreen.Show();
    }

    public void OnTriggerExit_Player()
    {
        timer = 0f;
        opened = false;
        SetFill();
    }

    private void SetFill()
    {
        if (fillImage is not null) fillImage.FillAmount = duration > 0f ? Math.Clamp(timer / duration, 0f, 1f) : 1f;
    }
}
