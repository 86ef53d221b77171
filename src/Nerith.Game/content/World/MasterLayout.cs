using System.Numerics;

namespace Nerith.Game.Content.World;

/// <summary>
/// The fixed places of "Master", in the world root's frame (the root starts at the origin). The base
/// stands on a plateau at the centre of the map with its hangar open to the north: the bike parks at
/// the back of the hangar facing the exit ramp, and the shooting lesson's crystal and the first
/// blueprint lie on the plain below the cliff, straight ahead of the jump.
/// </summary>
public static class MasterLayout
{
    /// <summary>The planet's extent: 2049 × 2049 samples 4 m apart, centred on the origin.</summary>
    public const int TerrainSamples = 2049;
    public const float TerrainCell = 4f;
    public const float HalfSize = (TerrainSamples - 1) * TerrainCell / 2f;

    /// <summary>Height of the plateau the base stands on; the plain around it lies about 20 m lower.</summary>
    public const float PlateauHeight = 322f;

    /// <summary>Hangar interior: open to the north (+z), a door in the back wall, roof 15 m up.</summary>
    public const float HangarHalfWidth = 21f;
    public const float HangarFront = 18f;
    public const float HangarBack = -62f;
    public const float HangarHeight = 15f;

    /// <summary>The exit ramp runs from the apron to the plateau's north edge, where the cliff drops away.</summary>
    public const float RampStart = 100f;
    public const float RampEnd = 126f;
    public const float RampRise = 4.5f;
    public const float RampHalfWidth = 7f;

    /// <summary>The access road climbs the plateau's east flank along this line, from the plain up to the edge.</summary>
    public const float RoadZ = -50f;
    public const float RoadFootX = 215f;
    public const float RoadTopX = 90f;
    public const float RoadHalfWidth = 8f;

    /// <summary>The blueprint the tutorial sends the player to (placed there by the resource spawner).</summary>
    public static readonly Vector3 TutorialBlueprint = new(-24.4f, 279f, 789f);

    /// <summary>The crystal the mission log creates for the shooting lesson, relative to the world root.</summary>
    public static readonly Vector3 ShootCrystal = new(-45f, 298f, 598f);

    /// <summary>The bike's parking place on the upgrade lift, at wheel-axle height, facing the exit.</summary>
    public static readonly Vector3 BikeParking = new(0f, PlateauHeight + 0.5f, -40f);

    /// <summary>Where the lift raises the bike to (only the height counts).</summary>
    public static readonly Vector3 BikeLifted = new(0f, PlateauHeight + 3f, -40f);

    /// <summary>The player's eye-level origin after a reset: mid-hangar, looking out over the ramp.</summary>
    public static readonly Vector3 PlayerDefault = new(5f, PlateauHeight + 1f, -22f);

    /// <summary>A new player starts near the front and turns round (the player faces back into the hangar).</summary>
    public static readonly Vector3 PlayerTutorial = new(0f, PlateauHeight + 1f, -2f);

    /// <summary>The first crystal, on the hangar floor between the tutorial start and the generator.</summary>
    public static readonly Vector3 TutorialCrystal = new(-3f, PlateauHeight, -14f);

    public static readonly Vector3 Generator = new(-15.5f, PlateauHeight, -24f);
    public static readonly Vector3 Constructor = new(-15.5f, PlateauHeight, -5f);
    public static readonly Vector3 UpgradeConsole = new(6.5f, PlateauHeight, -40f);
    public static readonly Vector3 HologramTable = new(13f, PlateauHeight, -9f);

    /// <summary>
    /// The drive back from the base entrance (x, z; each sits on the ground): up the road, round the back
    /// of the hangar and in through its door, so the last leg is a straight run north onto the parking place.
    /// </summary>
    public static readonly Vector2[] BaseWaypoints =
    [
        new(RoadFootX, RoadZ),
        new(150f, RoadZ),
        new(RoadTopX - 6f, RoadZ),
        new(60f, -105f),
        new(20f, -112f),
        new(0f, -95f),
        new(BikeParking.X, BikeParking.Z),
    ];

    /// <summary>The radiation zones: nested unrotated squares about the base (half sides), zone 3 beyond.</summary>
    public const float Zone0Half = 650f;
    public const float Zone1Half = 2000f;
    public const float Zone2Half = 3200f;

    /// <summary>The great gate closes the pass through the northern range.</summary>
    public static readonly Vector3 GreatGate = new(0f, 0f, 3050f);
    public const float GatePassHalfWidth = 250f;

    /// <summary>Where drones are spawned: hovering over the plain in zone 1, north-east of the base.</summary>
    public static readonly Vector2 EnemySpawn = new(1150f, 820f);
    public const float EnemySpawnHover = 25f;

    public static readonly Vector2 Monolith = new(-1380f, 1720f);

    /// <summary>The ten places a structure may rise (x, z), spread over zones 1 and 2.</summary>
    public static readonly Vector2[] StructureSpawns =
    [
        new(-600f, 1200f), new(700f, 1350f), new(1400f, -300f), new(-1500f, -200f), new(300f, -1300f),
        new(-900f, -1400f), new(2250f, 900f), new(-2150f, 1250f), new(1700f, -1900f), new(-400f, 2300f),
    ];

    /// <summary>
    /// Ground that no crater, rock or pillar may take: the base and its road, the corridor the bike flies
    /// out along and lands in (with the tutorial's pick-ups), the gate's pass and the landmarks.
    /// </summary>
    public static bool IsKeptClear(float x, float z, float margin)
    {
        if (x * x + z * z < Sq(260f + margin)) return true;
        if (MathF.Abs(x) < 120f + margin && z > 0f && z < 1150f + margin) return true;
        if (x > 0f && x < RoadFootX + 80f + margin && MathF.Abs(z - RoadZ) < 60f + margin) return true;
        if (MathF.Abs(x - GreatGate.X) < GatePassHalfWidth + 120f + margin && MathF.Abs(z - GreatGate.Z) < 220f + margin) return true;
        if (Near(x, z, Monolith, 40f + margin) || Near(x, z, EnemySpawn, 30f + margin)) return true;
        foreach (Vector2 spawn in StructureSpawns)
            if (Near(x, z, spawn, 25f + margin)) return true;
        return false;
    }

    static bool Near(float x, float z, Vector2 at, float radius) => Sq(x - at.X) + Sq(z - at.Y) < radius * radius;
    static float Sq(float v) => v * v;
}
