using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.World;

namespace Hayfield.Game.UI.Tutorials;

/// <summary>
/// Keeps one ground tile hidden until the player, after a selling run, first holds enough to buy it;
/// then the camera pans over the farm to the tile, the tile appears with its price sign raised, and the
/// camera comes back. The reveal is saved once it has played; a game closed during it plays it again.
/// </summary>
public class GroundUnlockTutorial : Component
{
    public string key = "";
    public ResourcePurchaser? resourcePurchaser;
    public CameraFollow? cameraFollow;
    public Transform? worldCenter;
    public GroundTile? groundTile;
    /// <summary>Whose coins are counted; the scene's player when not set.</summary>
    public Humanoid_Player? player;
    public float startDelay = 0.5f;
    public float worldDelay = 1.2f;
    public float groundDelay = 2f;
    /// <summary>Plain ground shown in the tile's place while it is hidden (may be none).</summary>
    public SceneObject? hiddenStandIn;
    /// <summary>Run when the tile shows: at the end of the reveal, and at each start once it has run.</summary>
    public CallbackList onRevealed = new();

    private readonly Action run;
    private readonly Action onResources;
    private ResourcePurchaser? listening;
    private Humanoid_Player? listeningPlayer;
    private readonly RevealRoutine reveal;

    public GroundUnlockTutorial()
    {
        run = Run;
        onResources = OnResourcesUpdated;
        reveal = new RevealRoutine(this);
    }

    public string PlayerPrefsKey => PrefsKeys.GroundUnlockTutorial(key);

    public bool HasRun
    {
        get => BoolPrefs.GetBool(PlayerPrefsKey);
        set => BoolPrefs.SetBool(PlayerPrefsKey, value);
    }

    /// <summary>The reveal is playing.</summary>
    public bool IsRevealing => reveal.IsRunning;

    protected override void Start()
    {
        var tile = groundTile;
        if (tile is null) return;
        // A tile already paid into (or bought) has been seen: an older profile keeps its tile.
        if (!HasRun && tile.PaidPrice > 0) HasRun = true;
        if (HasRun)
        {
            Show(tile);
            Enabled = false;
            onRevealed.Invoke();
            return;
        }
        tile.SceneObject.SetActive(false);
        if (hiddenStandIn is not null) hiddenStandIn.SetActive(true);
        listening = resourcePurchaser;
        if (listening is not null) listening.PurchaseFinished += run;
        // Coins from elsewhere than a sale (a reward, an order, a profile that holds enough already) show
        // the tile too; during a selling run it waits for the run's end.
        if (player is null || !player.IsAlive) player = SceneObject.FindFirst<Humanoid_Player>();
        listeningPlayer = player;
        if (listeningPlayer is not null) listeningPlayer.ResourcesUpdated += onResources;
        Run();
    }

    protected override void OnDestroy() => StopListening();

    // Paid for while hidden (a tester's "unlock"): it shows at once, and its opening goes on.
    protected override void Update()
    {
        var tile = groundTile;
        if (tile is null || HasRun || IsRevealing || tile.SceneObject.ActiveSelf || tile.PaidPrice <= 0) return;
        StopListening();
        HasRun = true;
        Show(tile);
        if (tile.IsUnlockPending) tile.UpdateUnlockState(true);
        Enabled = false;
        onRevealed.Invoke();
    }

    /// <summary>After a selling run: the reveal starts once the player holds what the tile still costs.</summary>
    public void Run()
    {
        var tile = groundTile;
        if (tile is null || IsRevealing || HasRun) return;
        if (player is null || !player.IsAlive) player = SceneObject.FindFirst<Humanoid_Player>();
        if (player is null) return;
        var pack = player.FindPack(tile.RequiredResource);
        if (pack is null || pack.count < tile.Price - tile.PaidPrice) return;
        reveal.Set(tile);
        StartRoutine(reveal);
    }

    /// <summary>
    /// The reveal, step by step: the world's centre, then the tile, which shows, then back to the farmer. A
    /// routine made with the tutorial, so the reveal (which starts at a sale) allocates nothing.
    /// </summary>
    private sealed class RevealRoutine(GroundUnlockTutorial owner) : Routine
    {
        private readonly WaitForSeconds wait = new(0f);
        private int step;
        private GroundTile? tile;
        private Transform? previous;
        private float smooth;

        public void Set(GroundTile t) => tile = t;

        public override void Reset()
        {
            step = 0;
            Current = null;
        }

        public override bool MoveNext()
        {
            var o = owner;
            var cam = o.cameraFollow;
            switch (step++)
            {
                case 0:
                    // The sale and resource listeners stay until the tutorial goes (they do nothing once the
                    // reveal runs): taking them off events others listen to would rebuild those events here.
                    return Wait(o.startDelay);
                case 1:
                    previous = cam?.Target;
                    if (cam is not null && o.worldCenter is not null) cam.Target = o.worldCenter;
                    return Wait(o.worldDelay);
                case 2:
                    if (cam is not null) cam.Target = tile!.Transform;
                    smooth = cam?.SmoothTime ?? 0f;
                    return Wait(smooth);
                case 3:
                    o.Show(tile!);
                    return Wait(Math.Max(0f, o.groundDelay - smooth));
                case 4:
                    if (cam is not null) cam.Target = previous;
                    o.HasRun = true;
                    o.Enabled = false;
                    o.onRevealed.Invoke();
                    break;
            }
            Current = null;
            tile = null;
            previous = null;
            return false;
        }

        private bool Wait(float seconds)
        {
            wait.Seconds = seconds;
            Current = wait;
            return true;
        }
    }

    private void Show(GroundTile tile)
    {
        if (hiddenStandIn is not null) hiddenStandIn.SetActive(false);
        tile.SceneObject.SetActive(true);
        tile.SetLockedGroupVisibility(true);
    }

    private void OnResourcesUpdated()
    {
        if (resourcePurchaser is not null && resourcePurchaser.Pace.Running) return;
        Run();
    }

    private void StopListening()
    {
        if (listening is not null) listening.PurchaseFinished -= run;
        listening = null;
        if (listeningPlayer is not null) listeningPlayer.ResourcesUpdated -= onResources;
        listeningPlayer = null;
    }
}
