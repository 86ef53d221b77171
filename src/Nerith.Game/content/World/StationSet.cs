using Nerith.Engine.Core;

namespace Nerith.Game.Content.World;

/// <summary>The base's stations with what the station menus, the upgrade lift and the HUD's icons need of them.</summary>
public sealed record StationSet(
    SceneObject Generator,
    SceneObject PowerCore,
    SceneObject EnergyGeneratorCam,
    Transform GeneratorIconPos,
    SceneObject Constructor,
    SceneObject ConstructorCam,
    Transform ConstructorIconPos,
    SceneObject UpgradeStation,
    SceneObject RepairStationCam,
    Transform StationIconPos,
    SceneObject Lever,
    SceneObject[] Bolts,
    Transform BikeUpPos,
    Transform BikeDownPos,
    SceneObject HologramDisplay,
    SceneObject Holograms,
    SceneObject[] Planets);
