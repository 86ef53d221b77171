using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Services;

namespace Nerith.Game.Bike;

/// <summary>
/// The bike's prompt: a walking player close by and looking at it can mount it; the HUD's dismount
/// button takes them off again, once the bike has all but stopped.
/// </summary>
public sealed class MountBikeInteraction : InteractionObject
{
    public PlayerManager? playerManager;
    public BikeControls? controls;
    public BikePlayer? bikeScript;
    public SceneObject? bike;
    public Button? buttonDismount;
    /// <summary>The bike can be mounted through the prompt in this scene.</summary>
    public bool interactionEnabled = true;
    public Manager? managerScript;

    protected override void OnCreate()
    {
        interactionEnabled = Director.curScene != Director.GameScene.Base;
        if (!interactionEnabled) return;
        base.OnCreate();
        playerManager = player?.GetComponent<PlayerManager>();
        controls = player?.GetComponent<BikeControls>();
        bikeScript = bike?.GetComponent<BikePlayer>();
        managerScript = managersGO?.GetComponent<Manager>();
        if (controls == null || bikeScript == null || managerScript == null)
            Log.Error($"{this}: the bike controls, the player's bike or the world hub is missing; the bike cannot be mounted");
    }

    protected override void Update()
    {
        if (!interactionEnabled) return;
        base.Update();
        if (buttonDismount != null && bikeScript != null)
            buttonDismount.Interactable = bikeScript.LocalVelocity.Z <= BikeControls.DismountSpeed;
    }

    public override void Activate()
    {
        if (playerManager == null || playerManager.curPlayerState == PlayerManager.PlayerState.Mounted) return;
        // Checked before anything changes, so a mount that cannot finish never starts.
        if (controls is not { IsReady: true } || bikeScript == null || managerScript == null)
        {
            Log.Error($"{this}: cannot mount: the bike controls, the player's bike or the world hub is not ready");
            return;
        }
        bikeScript.InitBikeData();
        managerScript.MountBike(true);
        controls.MountBike(true, false);
        ShowDismountButton();
        ServerManager.ReportAnalytics(AnalyticsType.BikeMounted, ReportText.Position(bikeScript.Transform.LocalPosition), AnalyticsSaveType.push);
    }

    public void ShowDismountButton() => buttonDismount?.SceneObject.SetActive(true);

    /// <summary>The dismount button's action.</summary>
    public void DismountBike()
    {
        if (playerManager == null || playerManager.curPlayerState == PlayerManager.PlayerState.Walking) return;
        // Refused above a crawl before the HUD is touched, so the rider is never shown the walking controls.
        if (controls == null || managerScript == null || !controls.CanDismount(false)) return;
        managerScript.MountBike(false);
        controls.MountBike(false, false);
        buttonDismount?.SceneObject.SetActive(false);
        if (bikeScript != null) ServerManager.ReportAnalytics(AnalyticsType.BikeDismounted, ReportText.Position(bikeScript.Transform.LocalPosition), AnalyticsSaveType.push);
    }
}
