using Nerith.Engine.Core;

namespace Nerith.Game.Content.World;

/// <summary>The places and volumes of the home base that the hub, the bike and the HUD are given.</summary>
public sealed record BaseSite(
    SceneObject Base,
    Transform BikeDefaultPos,
    Transform PlayerDefaultPos,
    Transform PlayerTutorialPos,
    Transform CrystalPos,
    Transform HomeIconPos,
    Transform[] BaseWaypoints,
    SceneObject BaseTrigger,
    SceneObject LiftoffTrigger,
    SceneObject ExitRamp,
    SceneObject BackDoor,
    SceneObject BackDoorLeft,
    SceneObject BackDoorRight,
    SceneObject BackDoorSensor);
