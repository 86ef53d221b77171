using Nerith.Engine.Audio;
using Nerith.Engine.Core;

namespace Nerith.Game.Content.World;

/// <summary>The places out on the planet that components are pointed at.</summary>
public sealed record LandmarkSet(
    SceneObject GreatGate,
    SceneObject GateLeft,
    SceneObject GateRight,
    AudioSource GateSound,
    AudioSource Wind,
    SceneObject StructureSpawnPoints,
    SceneObject EnemySpawnPoint,
    SceneObject Enemies,
    SceneObject Resources,
    Transform BlueprintTutorialPos,
    Transform ShootCrystalPos);
