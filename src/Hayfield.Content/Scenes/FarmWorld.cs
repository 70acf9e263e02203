using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.Tools;

namespace Hayfield.Content.Scenes;

/// <summary>What both farm worlds (the home farm and the hill farm) are built on, in the same order.</summary>
internal static class FarmWorld
{
    /// <summary>Layers, pickups, managers, ad services, the sun, the camera over the spawn (nothing past the haze drawn) and the HUD.</summary>
    public static (Camera Camera, Canvas Hud) Start(Vector3 spawn)
    {
        Layers.Configure();
        PickupTemplates.Attach();
        Common.Managers();
        AdTemplates.Services();
        Common.Sun();
        var framing = PlayerTemplates.DefaultFraming;
        var camera = Common.MainCamera(spawn + framing.positionOffset, framing.rotation, framing.fov);
        camera.FarClip = Outskirts.ViewDistance;
        return (camera, Common.Hud());
    }

    /// <summary>The XP counter and the level bar at the top of the HUD, its "+N XP" texts flying to the bar.</summary>
    public static XPManager Levels(Canvas hud)
    {
        var xp = EconomyTemplates.XpManager(null, Vector3.Zero);
        var levelBar = EconomyTemplates.LevelBar(hud.Transform, new Vector2(0, -40), xp);
        xp.flyingTextPrefab = UiTemplates.FlyingText.Prototype;
        xp.flyingTextTarget = levelBar.GetComponent<UiRect>();
        return xp;
    }

    /// <summary>
    /// The farmer at the spawn in the outfit the player chose, the tool button, the camera following, and the
    /// level-up number rising over the farmer.
    /// </summary>
    public static (Humanoid_Player Player, ToolRecommender Recommender, CameraFollow Follow) Farmer(Vector3 spawnPoint, Canvas hud, Camera camera, XPManager xp)
    {
        var recommender = HudTemplates.ToolButton(hud.Transform);
        var player = PlayerTemplates.Farmer(spawnPoint, recommender);
        OutfitTemplates.Dress(player);
        var spawn = new SceneObject("Spawn point");
        spawn.Transform.Position = spawnPoint;
        player.spawnPoint = spawn.Transform;
        var follow = PlayerTemplates.CameraRig(camera, player.Transform);
        xp.Transform.SetParent(player.Transform, false);
        xp.Transform.LocalPosition = Vector3.Zero;
        return (player, recommender, follow);
    }
}
