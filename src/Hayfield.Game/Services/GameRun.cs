using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Progression;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Services;

/// <summary>
/// One lifetime for the game's statics. A run is one engine runtime (a process, or a fresh start in a
/// test): when its first scene is built, the static events drop the handlers of the run before (whose
/// objects were never destroyed, only dropped), and the run's start-up values are read once. Service
/// seams (<see cref="VibrationManager.Service"/> and the like) are the host's: <see cref="ResetSeams"/>
/// puts them back to the desktop defaults.
/// </summary>
public static class GameRun
{
    /// <summary>True once this runtime's run has begun.</summary>
    public static bool HasBegun => Runtime.GetSystem<RunMarker>() is not null;

    /// <summary>Begins the run if this runtime has not begun one; called first thing when a scene is built.</summary>
    public static void Begin()
    {
        if (HasBegun) return;
        Runtime.AddSystem(new RunMarker());
        ResetEvents();
        Frame.RewardedVideo.Service ??= (placement, watched, failed, unavailable) => Ads.AdManager.ShowRewardedVideoAd(placement, watched, failed, unavailable);
        // A notice of the run before is not this run's, and the services file is read as it is now.
        WindowAttention.Clear();
        ServiceSettings.Reload();
        // Before anything wakes: the moment the game was last left, read once for every time-away reader.
        TimeAway.BeginRun();
    }

    /// <summary>
    /// Called first thing whenever a scene is built (a run's first or a trip to another world): the flags
    /// and lists that belonged to the scene before go with it, whatever was under way there.
    /// </summary>
    public static void SceneBegins()
    {
        Time.TimeScale = 1f;
        Frame.MiniGameInvitation.Allowed = true;
        Workers.DogSpawner.DogRented = false;
        Workers.Humanoid_AnimalTender.ForgetTakenAnimals();
    }

    /// <summary>Every static event of the game forgets its handlers.</summary>
    public static void ResetEvents()
    {
        Tree.ResetStatics();
        Plant.ResetStatics();
        GroundTile.ResetStatics();
        ResourcePurchaser.ResetStatics();
        XPManager.ResetStatics();
        Settings.ResetStatics();
        AnimalSpawnerTimerAlphaManager.ResetStatics();
        AdRewardAnimalSpawner.ResetStatics();
        LocalNotificationManager.ResetStatics();
        CircularAlertManager.ResetStatics();
        Tools.ToolPickup.ResetStatics();
        Resources.MissingResources.ResetStatics();
        Workers.Humanoid_AnimalTender.ResetStatics();
        Workers.DogSpawner.ResetStatics();
        Characters.HumanoidGraphicInfo.ResetStatics();
        ShopButtonExclamation.ResetStatics();
        // An outfit unlocked, by coins or ads, is an analytics design event.
        Characters.HumanoidGraphicInfo.Unlocked += info => AnalyticsManager.TrackDesignEvent("Outfit_" + info.Key + "_Unlocked");
        Animal_Domestic.CompanionPresent = null;
        Minigames.BullRide.BullRideManager.ResetStatics();
        Minigames.Minigame.ResetStatics();
        Animal_Domestic.ResetStatics();
        Animal_Wild.ResetStatics();
        NeederIndicatorManager.ResetStatics();
        HealthIndicatorManager.ResetStatics();
        Ads.AdManager.ResetStatics();
    }

    /// <summary>Every service seam back to its desktop default (tests that replace one call this after).</summary>
    public static void ResetSeams()
    {
        VibrationManager.Service = new CameraShakeHaptics();
        RemoteConfigManager.Service = null;
        LocalNotificationManager.Service = null;
        ExternalLinks.Opener = null;
        Frame.RewardedVideo.Service = (placement, watched, failed, unavailable) => Ads.AdManager.ShowRewardedVideoAd(placement, watched, failed, unavailable);
    }

    private sealed class RunMarker : EngineSystem
    {
    }
}
