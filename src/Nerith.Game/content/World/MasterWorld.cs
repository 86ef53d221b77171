using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;

namespace Nerith.Game.Content.World;

/// <summary>Everything "Master" was built from and with, as the scene builder hands it back, with the references its wiring set.</summary>
public sealed record MasterWorld(
    SceneObject Root,
    PlanetShape Shape,
    Heightfield Ground,
    SceneObject Planet,
    Light Sun,
    BaseSite Base,
    StationSet Stations,
    SceneObject Zones,
    SceneObject BlueprintZones,
    LandmarkSet Landmarks,
    SceneObject Managers,
    SceneObject Player,
    SceneObject Bike,
    HudReferences Hud,
    SceneWiring Wiring);
