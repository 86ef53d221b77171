using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Content.World;

/// <summary>
/// Brings "Master" up on its first frame, in the hub's order for the parts the world has so far: the
/// HUD, then the player (on foot), then the bike on its parking place and the player at the start point
/// (the tutorial's while the tutorial runs).
/// </summary>
public sealed class MasterStartup : Behaviour
{
    public UIManager? uiManager;
    public PlayerManager? playerScript;
    public Bike.Bike? bike;
    public Transform? bikeDefaultPos, playerDefaultPos, playerTutorialPos;

    protected override void Start()
    {
        if (uiManager == null || playerScript == null || bike == null || bikeDefaultPos == null || playerDefaultPos == null || playerTutorialPos == null)
        {
            Log.Error($"{this}: the HUD, the player, the bike or the start points are not set; the world is not started");
            return;
        }
        uiManager.Init();
        playerScript.Init();
        playerScript.SetPlayer(false, 0f);
        bike.SetBikePosRot(bikeDefaultPos.Position, bikeDefaultPos.EulerAngles);
        playerScript.Transform.Position = (Director.isTutorial ? playerTutorialPos : playerDefaultPos).Position;
    }
}
