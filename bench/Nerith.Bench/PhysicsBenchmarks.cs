/*
 * Setup builds one static world and draws the start points and directions of 1,024 queries for
 * each kind of ray, all from one seeded generator. The benchmarks then loop over those arrays, so
 * they time the queries and not the making of their inputs. Results are summed into a field and
 * returned, which keeps the work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Engine.Terrain;

namespace Nerith.Bench;

/// <summary>
/// Physics queries through the public world API over an 8 km terrain (2049² heights, 4 m cells) with
/// 3,000 scattered boxes (a quarter on the ground layer) and four nested zone volumes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int Queries = 1024;
    /// <summary>
    /// Bit 8 selects layer 8, which Setup gives to the terrain and to every fourth box; the two
    /// must change together.
    /// </summary>
    const int GroundMask = 1 << 8;
    const int ZoneLayer = 9;

    PhysicsWorld world = null!;
    readonly Vector3[] probes = new Vector3[Queries];
    readonly Vector3[] rayOrigins = new Vector3[Queries];
    readonly Vector3[] rayDirections = new Vector3[Queries];
    readonly Vector3[] zonePoints = new Vector3[Queries];
    /// <summary>
    /// Reused by every RaycastAll call, so the benchmark makes no new list per query.
    /// </summary>
    readonly List<RaycastHit> hits = new(16);
    float sink;

    static float Hills(float x, float z) =>
        60f * MathF.Sin(x * 0.0011f) * MathF.Cos(z * 0.0013f) + 18f * MathF.Sin((x + z) * 0.0041f) + 4f * MathF.Cos(x * 0.021f - z * 0.017f);

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        world = runtime.Physics;
        // The fixed seed repeats the same scene each run; adding or reordering a draw shifts every
        // value after it.
        var random = new Random(5);
        Heightfield field = Heightfield.FromFunction(2049, 2049, 4f, Hills);
        runtime.Build(() =>
        {
            SceneObject root = runtime.CreateObject("World");
            SceneObject ground = runtime.CreateObject("Terrain", root.Transform);
            ground.Layer = 8;
            // 2,049 heights make 2,048 cells of 4 m, or 8,192 m; half of that centres the terrain
            // on the origin.
            ground.Transform.Position = new Vector3(-4096f, 0f, -4096f);
            ground.AddComponent<TerrainCollider>().Heightfield = field;

            for (int i = 0; i < 3000; i++)
            {
                float x = Range(random, -4000f, 4000f), z = Range(random, -4000f, 4000f), size = Range(random, 1f, 6f);
                SceneObject rock = runtime.CreateObject("Rock", root.Transform);
                rock.Layer = i % 4 == 0 ? 8 : 0;
                // Adding 4096 turns a world coordinate into the field's own. The lift of 0.4 of
                // the size is half the box's height (0.8), so its base is level with the ground
                // under its centre.
                rock.Transform.Position = new Vector3(x, field.HeightAt(x + 4096f, z + 4096f) + size * 0.4f, z);
                rock.Transform.EulerAngles = new Vector3(0f, Range(random, 0f, 90f), 0f);
                rock.AddComponent<BoxCollider>().Size = new Vector3(size, size * 0.8f, size * 1.2f);
            }

            for (int zone = 0; zone < 4; zone++)
            {
                SceneObject volume = runtime.CreateObject("Zone" + zone, root.Transform);
                volume.Layer = ZoneLayer;
                volume.Tag = "Zone" + zone;
                var box = volume.AddComponent<BoxCollider>();
                // Sides are 3200, 2500, 1800 and 1100 m. The smallest reaches 550 m from the
                // centre, so the zone points, within 350 m, lie over all four.
                box.Size = new Vector3(3200f - 700f * zone, 600f, 3200f - 700f * zone);
                box.IsTrigger = true;
            }
        });

        for (int i = 0; i < Queries; i++)
        {
            float x = Range(random, -4000f, 4000f), z = Range(random, -4000f, 4000f);
            // Hills never exceeds 60 + 18 + 4 = 82 m, so 500 m starts above all ground and boxes.
            probes[i] = new Vector3(x, 500f, z);
            rayOrigins[i] = new Vector3(x, field.HeightAt(x + 4096f, z + 4096f) + Range(random, 5f, 40f), z);
            float yaw = Range(random, 0f, MathF.Tau), pitch = -Range(random, 0.02f, 0.3f);
            // Built from yaw and pitch, the direction has length 1; the negative pitch tilts it
            // slightly downwards.
            rayDirections[i] = new Vector3(MathF.Cos(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Sin(yaw) * MathF.Cos(pitch));
            zonePoints[i] = new Vector3(Range(random, -350f, 350f), 500f, Range(random, -350f, 350f));
        }
        runtime.Step(1f / 60f);
    }

    static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Each call runs the whole batch, and the reported time is divided by 1,024 to give the cost
    /// of one query.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public float VerticalGroundProbe()
    {
        float total = 0f;
        for (int i = 0; i < Queries; i++)
            if (world.Raycast(probes[i], -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, GroundMask)) total += hit.Distance;
        return sink = total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float ObliqueRay500()
    {
        float total = 0f;
        for (int i = 0; i < Queries; i++)
            if (world.Raycast(rayOrigins[i], rayDirections[i], out RaycastHit hit, 500f)) total += hit.Distance;
        return sink = total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int EveryHitThroughNestedZones()
    {
        int total = 0;
        for (int i = 0; i < Queries; i++) total += world.RaycastAll(zonePoints[i], -Vector3.UnitY, hits, float.PositiveInfinity, 1 << ZoneLayer);
        sink = total;
        return total;
    }
}
