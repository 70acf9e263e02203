using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.World;

namespace Hayfield.Game.UI;

/// <summary>
/// A ring of segments on the ground round a work spot that lights up as <see cref="Fraction"/> grows:
/// an empty ring reads as "nothing yet", a full one as "done". The shown fill follows the fraction quickly
/// but smoothly, so single steps are seen.
/// </summary>
public sealed class RingProgress : Component
{
    public List<MeshRenderer> segments = new();
    public Color emptyColor = new(1, 1, 1, 0.3f);
    public Color filledColor = Color.White;
    /// <summary>Fractions per second the shown fill moves at most.</summary>
    public float fillSpeed = 2.5f;

    private float shown = -1f;
    private int lit = -1;

    /// <summary>How far the work has come, 0 to 1.</summary>
    public float Fraction { get; set; }

    /// <summary>The fill as drawn now.</summary>
    public float Shown => Math.Max(shown, 0f);

    protected override void OnEnable()
    {
        shown = -1f;
        lit = -1;
    }

    protected override void LateUpdate()
    {
        float target = Math.Clamp(float.IsFinite(Fraction) ? Fraction : 0f, 0f, 1f);
        shown = shown < 0f ? target : MoveTowards(shown, target, fillSpeed * Time.DeltaTime);
        // A segment lights when the fill reaches its middle; a sliver of progress lights the first.
        int count = segments.Count;
        int on = shown <= 0f ? 0 : Math.Clamp((int)MathF.Ceiling(shown * count - 0.5f), 1, count);
        if (on == lit) return;
        lit = on;
        for (int i = 0; i < count; i++)
        {
            if (segments[i] is { } s) s.Color = i < on ? filledColor : emptyColor;
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}

/// <summary>
/// Fills a ring with how much of a plot's price is paid. The ring shows once something is paid or while
/// its sign is up (the player near): a field of empty rings far off says nothing.
/// </summary>
public sealed class UnlockableRingProgress : Component
{
    public Unlockable? unlockable;
    public RingProgress? ring;
    /// <summary>The locked look's animator, whose "Shown" flag says the player is near.</summary>
    public Hayfield.Engine.Animation.Animator? shownBy;

    protected override void Update()
    {
        if (unlockable is null || ring is null) return;
        int paid = unlockable.PaidPrice;
        ring.Fraction = unlockable.price > 0 ? (float)paid / unlockable.price : 0f;
        bool show = paid > 0 || (shownBy is not null && shownBy.GetBool(GroundTile.ShownBool));
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
    }
}

/// <summary>
/// Fills a shop's ring with how much of what the player brought in is sold: empty on stepping in, full when
/// nothing sellable is left, empty again on leaving.
/// </summary>
public sealed class PurchaserRingProgress : Component
{
    public ResourcePurchaser? purchaser;
    public RingProgress? ring;

    private int broughtIn;

    /// <summary>Wired to the spot's stay callback (before the sale step).</summary>
    public void OnPlayerStay(Humanoid_Player player)
    {
        if (player is null || purchaser is null || ring is null) return;
        int left = Sellable(player);
        if (left > broughtIn) broughtIn = left; // picked up more on the way in, or stepped in just now
        ring.Fraction = broughtIn > 0 ? 1f - (float)left / broughtIn : 0f;
    }

    /// <summary>Wired to the spot's exit callback.</summary>
    public void OnPlayerExited(Humanoid_Player player)
    {
        _ = player;
        broughtIn = 0;
        if (ring is not null) ring.Fraction = 0f;
    }

    private int Sellable(Humanoid_Player player)
    {
        int total = 0;
        var offers = purchaser!.PurchaseInfos;
        for (int i = 0; i < offers.Count; i++)
        {
            if (offers[i]?.PurchaseItem is not { } item) continue;
            var pack = player.FindPack(item);
            if (pack is not null && pack.count > 0) total += pack.count;
        }
        return total;
    }
}
