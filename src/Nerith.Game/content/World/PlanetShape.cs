using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Game.Content.World;

/// <summary>
/// The planet's ground as a height at every point of the world root's frame. Broad rises and basins,
/// rolling hills and dune seas make the landscape; mesas, craters, escarpments and the northern range
/// stand on it; around the base it calms into a plain that falls away to the north, and the plateau,
/// its access road, the gate's pass and the tutorial's pick-up spots are shaped exactly.
/// The same seed always gives the same planet.
/// </summary>
public sealed class PlanetShape
{
    const float PlainHeight = 302f;
    const float CliffWidth = 7f;
    const float PlateauMinX = -80f, PlateauMaxX = 90f, PlateauMinZ = -125f, PlateauMaxZ = 128f, PlateauCorner = 25f;

    // Pick-ups are spawned at fixed heights; the ground under them sits this much lower.
    const float PickupClearance = 0.3f;

    readonly Noise noise;
    readonly List<Mesa> mesas = new();
    readonly List<Crater> craters = new();
    readonly List<Escarpment> escarpments = new();
    readonly float roadFootHeight;
    readonly float gateFloor;

    readonly record struct Mesa(Vector2 Centre, float Radius, float Top, float Warp);
    readonly record struct Crater(Vector2 Centre, float Radius, float Depth, float Rim);
    readonly record struct Escarpment(Vector2 Origin, Vector2 Along, Vector2 Up, float Length, float Height, float Warp);

    public PlanetShape(int seed)
    {
        noise = new Noise(seed);
        var random = new RandomSource(seed);
        // Two table hills within sight of the base, then the rest scattered further out.
        mesas.Add(new Mesa(new Vector2(-640f, 430f), 110f, Landscape(-640f, 430f) + 55f, 13f));
        mesas.Add(new Mesa(new Vector2(720f, -400f), 90f, Landscape(720f, -400f) + 45f, 71f));
        PlaceMesas(random, 12);
        PlaceCraters(random, 14, 70f, 230f, 1300f, 3700f);
        PlaceCraters(random, 4, 28f, 55f, 380f, 1100f);
        escarpments.Add(new Escarpment(new Vector2(-2350f, -300f), Vector2.UnitY, -Vector2.UnitX, 2600f, 65f, random.Range(0f, 50f)));
        escarpments.Add(new Escarpment(new Vector2(1500f, -2350f), Vector2.UnitX, -Vector2.UnitY, 2200f, 55f, random.Range(0f, 50f)));
        escarpments.Add(new Escarpment(new Vector2(2500f, 1500f), Vector2.Normalize(new Vector2(1f, -1f)), Vector2.Normalize(new Vector2(1f, 1f)), 1800f, 50f, random.Range(0f, 50f)));
        roadFootHeight = Natural(MasterLayout.RoadFootX + 20f, MasterLayout.RoadZ);
        gateFloor = Natural(MasterLayout.GreatGate.X, MasterLayout.GreatGate.Z);
    }

    /// <summary>Ground height at a point of the root's frame.</summary>
    public float HeightAt(float x, float z) => Shaped(Natural(x, z), x, z);

    /// <summary>Surface normal from the heights a couple of metres either side.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        const float e = 2f;
        float dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        float dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    /// <summary>The point on the ground at (x, z), raised by <paramref name="lift"/>.</summary>
    public Vector3 OnGround(float x, float z, float lift = 0f) => new(x, HeightAt(x, z) + lift, z);

    /// <summary>How deep inside a crater's bowl a point lies: 0 outside, 1 on its floor.</summary>
    public float CraterFloor(float x, float z)
    {
        float deepest = 0f;
        foreach (Crater c in craters)
        {
            float d = Vector2.Distance(new Vector2(x, z), c.Centre);
            if (d < c.Radius) deepest = MathF.Max(deepest, 1f - Smooth(0.45f, 0.95f, d / c.Radius));
        }
        return deepest;
    }

    /// <summary>Whether a point lies on a mesa's top or cliff (where nothing else should be planted).</summary>
    public bool OnMesa(float x, float z)
    {
        foreach (Mesa m in mesas)
            if (Vector2.DistanceSquared(new Vector2(x, z), m.Centre) < Sq(m.Radius * 1.25f + CliffWidth)) return true;
        return false;
    }

    // ---- the landscape ----------------------------------------------------------------------------

    /// <summary>The ground before the base, road and pads are cut into it.</summary>
    float Natural(float x, float z)
    {
        float h = Landscape(x, z);
        var p = new Vector2(x, z);
        foreach (Mesa m in mesas) h = ApplyMesa(m, p, h);
        foreach (Crater c in craters) h += CraterRelief(c, p);
        foreach (Escarpment e in escarpments) h += Step(e, p);
        h += NorthernRange(x, z);
        return h + EdgeWalls(x, z);
    }

    float Landscape(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float plain = PlainHeight + 3f * noise.Fractal(x / 240f + 7f, z / 240f - 3f, 3)
            - 40f * Smooth(480f, 1000f, z) * (1f - Smooth(300f, 700f, MathF.Abs(x)));
        // Hills rise round the base, but not across the run the bike lands on nor over the road.
        float corridor = (1f - Smooth(110f, 260f, MathF.Abs(x))) * Smooth(-60f, 120f, z);
        float road = (1f - Smooth(40f, 120f, MathF.Abs(z - MasterLayout.RoadZ))) * (1f - Smooth(MasterLayout.RoadFootX, MasterLayout.RoadFootX + 150f, x)) * Smooth(0f, 60f, x);
        float rolling = Smooth(200f, 520f, r) * (1f - corridor) * (1f - road);
        if (rolling > 0f) plain += rolling * 30f * (noise.Fractal(x / 430f + 11f, z / 430f + 29f, 3) + 0.35f);
        float wild = Smooth(900f, 1700f, r);
        if (wild <= 0f) return plain;
        float land = 300f
            + 110f * noise.Fractal(x / 3000f + 17.3f, z / 3000f - 5.1f, 3)
            + 50f * noise.Fractal(x / 700f, z / 700f, 4)
            + 3.5f * noise.Fractal(x / 95f + 3f, z / 95f, 2)
            + Badlands(x, z)
            + Dunes(x, z);
        return plain + (land - plain) * wild;
    }

    /// <summary>Sharp-crested hills where the land breaks up into ridges and gullies.</summary>
    float Badlands(float x, float z)
    {
        float mask = Smooth(0.1f, 0.45f, noise.Fractal(x / 2200f - 23f, z / 2200f + 61f, 2));
        return mask <= 0f ? 0f : 150f * mask * noise.Ridged(x / 900f + 5f, z / 900f - 8f, 3);
    }

    /// <summary>Seas of dunes across the wind from the south-west: long gentle backs and steep lee faces.</summary>
    float Dunes(float x, float z)
    {
        float sea = Smooth(-0.1f, 0.3f, noise.Fractal(x / 1700f + 40f, z / 1700f - 13f, 2));
        if (sea <= 0f) return 0f;
        float u = x * 0.8f + z * 0.6f, v = -x * 0.6f + z * 0.8f;
        float t = u / 70f + 1.6f * noise.Sample(u / 500f + 9f, v / 500f);
        float phase = t - MathF.Floor(t);
        float back = phase < 0.75f ? Smooth(0f, 0.75f, phase) : Smooth(1f, 0.75f, phase);
        return 11f * sea * back * (0.6f + 0.4f * noise.Sample(v / 300f, u / 900f + 4f));
    }

    float ApplyMesa(Mesa m, Vector2 p, float h)
    {
        float d2 = Vector2.DistanceSquared(p, m.Centre);
        float reach = m.Radius * 1.25f + CliffWidth + 60f;
        if (d2 > reach * reach) return h;
        float d = MathF.Sqrt(d2);
        Vector2 dir = d > 1e-3f ? (p - m.Centre) / d : Vector2.UnitX;
        float rim = m.Radius * (1f + 0.2f * noise.Sample(dir.X * 1.7f + m.Warp, dir.Y * 1.7f - m.Warp));
        float top = 1f - Smooth(rim, rim + CliffWidth, d);
        float talus = 0.22f * Smooth(rim + CliffWidth + 60f, rim + CliffWidth, d);
        float raised = h + (m.Top - h) * MathF.Max(top, talus);
        return MathF.Max(h, raised);
    }

    static float CraterRelief(Crater c, Vector2 p)
    {
        float d2 = Vector2.DistanceSquared(p, c.Centre);
        if (d2 > Sq(c.Radius * 2f)) return 0f;
        float q = MathF.Sqrt(d2) / c.Radius;
        float bowl = q < 1f ? -c.Depth * MathF.Min(1f, (1f - q * q) * 1.6f) : 0f;
        float ring = (q - 1f) / 0.28f;
        return bowl + c.Rim * MathF.Exp(-ring * ring);
    }

    /// <summary>A raised band a few hundred metres wide, ending in a sheer wiggling cliff.</summary>
    float Step(Escarpment e, Vector2 p)
    {
        Vector2 rel = p - e.Origin;
        float along = Vector2.Dot(rel, e.Along);
        float half = e.Length * 0.5f;
        if (MathF.Abs(along) > half + 400f) return 0f;
        float across = Vector2.Dot(rel, e.Up);
        if (across < -60f || across > 1300f) return 0f;
        float wiggle = 45f * noise.Sample(along / 600f + e.Warp, e.Warp);
        float rise = Smooth(-6f, 6f, across + wiggle) * (1f - Smooth(700f, 1200f, across));
        return e.Height * rise * (1f - Smooth(half, half + 400f, MathF.Abs(along)));
    }

    /// <summary>The range across the north, broken only by the pass the great gate closes.</summary>
    float NorthernRange(float x, float z)
    {
        float ridgeZ = MasterLayout.GreatGate.Z + 90f * noise.Sample(x / 900f, 31f);
        float dz = z - ridgeZ;
        if (MathF.Abs(dz) > 700f) return 0f;
        float crest = 280f * MathF.Exp(-Sq(dz / 170f)) * (0.75f + 0.25f * noise.Ridged(x / 300f, z / 300f, 2));
        float pass = Smooth(MasterLayout.GatePassHalfWidth, MasterLayout.GatePassHalfWidth + 90f, MathF.Abs(x - MasterLayout.GreatGate.X));
        return crest * pass;
    }

    /// <summary>Mountains along the map's edge keep riders on it.</summary>
    float EdgeWalls(float x, float z)
    {
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rise = Smooth(3650f, 4080f, edge);
        if (rise <= 0f) return 0f;
        return 360f * rise * MathF.Sqrt(rise) * (0.8f + 0.2f * noise.Sample(x / 400f + 50f, z / 400f));
    }

    // ---- places shaped by hand --------------------------------------------------------------------

    float Shaped(float h, float x, float z)
    {
        float plateau = RoundedRectDistance(x, z, PlateauMinX, PlateauMaxX, PlateauMinZ, PlateauMaxZ, PlateauCorner);
        if (plateau < CliffWidth) h = Lerp(h, MasterLayout.PlateauHeight, 1f - Smooth(0f, CliffWidth, plateau));

        float acrossRoad = MathF.Abs(z - MasterLayout.RoadZ);
        if (acrossRoad < MasterLayout.RoadHalfWidth + 9f && x > MasterLayout.RoadTopX - CliffWidth - 2f && x < MasterLayout.RoadFootX + 40f)
        {
            float t = Clamp01((x - MasterLayout.RoadTopX) / (MasterLayout.RoadFootX - MasterLayout.RoadTopX));
            float road = Lerp(MasterLayout.PlateauHeight, roadFootHeight, t);
            float w = (1f - Smooth(MasterLayout.RoadHalfWidth, MasterLayout.RoadHalfWidth + 9f, acrossRoad)) * (1f - Smooth(MasterLayout.RoadFootX, MasterLayout.RoadFootX + 40f, x));
            h = Lerp(h, road, w);
        }

        h = Pad(h, x, z, MasterLayout.TutorialBlueprint, 6f, 50f);
        h = Pad(h, x, z, MasterLayout.ShootCrystal, 6f, 50f);

        // The gate stands on a level floor across the whole pass.
        Vector3 gate = MasterLayout.GreatGate;
        float passX = MathF.Abs(x - gate.X) - (MasterLayout.GatePassHalfWidth + 30f), passZ = MathF.Abs(z - gate.Z) - 50f;
        float outside = MathF.Max(passX, passZ);
        if (outside < 60f) h = Lerp(h, gateFloor, 1f - Smooth(0f, 60f, outside));
        return h;
    }

    /// <summary>Flattens the ground just under a fixed pick-up height, easing back over <paramref name="blend"/>.</summary>
    static float Pad(float h, float x, float z, Vector3 at, float radius, float blend)
    {
        float d = MathF.Sqrt(Sq(x - at.X) + Sq(z - at.Z));
        if (d >= radius + blend) return h;
        return Lerp(h, at.Y - PickupClearance, 1f - Smooth(radius, radius + blend, d));
    }

    /// <summary>Signed distance to a rectangle with rounded corners (negative inside).</summary>
    static float RoundedRectDistance(float x, float z, float minX, float maxX, float minZ, float maxZ, float corner)
    {
        float cx = (minX + maxX) * 0.5f, cz = (minZ + maxZ) * 0.5f;
        float qx = MathF.Abs(x - cx) - ((maxX - minX) * 0.5f - corner);
        float qz = MathF.Abs(z - cz) - ((maxZ - minZ) * 0.5f - corner);
        float outside = MathF.Sqrt(Sq(MathF.Max(qx, 0f)) + Sq(MathF.Max(qz, 0f)));
        return outside + MathF.Min(MathF.Max(qx, qz), 0f) - corner;
    }

    // ---- placing the features ---------------------------------------------------------------------

    void PlaceMesas(RandomSource random, int count)
    {
        for (int attempt = 0, placed = 0; attempt < 400 && placed < count; attempt++)
        {
            var centre = new Vector2(random.Range(-3500f, 3500f), random.Range(-3500f, 3500f));
            float radius = random.Range(90f, 240f);
            if (centre.Length() < 1500f + radius || NearGatePass(centre, radius)) continue;
            if (mesas.Exists(m => Vector2.Distance(m.Centre, centre) < m.Radius + radius + 120f)) continue;
            float top = Landscape(centre.X, centre.Y) + random.Range(40f, 110f);
            mesas.Add(new Mesa(centre, radius, top, random.Range(0f, 100f)));
            placed++;
        }
    }

    void PlaceCraters(RandomSource random, int count, float minRadius, float maxRadius, float minDistance, float maxDistance)
    {
        int placed = 0;
        for (int attempt = 0; attempt < 400 && placed < count; attempt++)
        {
            float angle = random.Range(0f, MathF.Tau), distance = random.Range(minDistance, maxDistance);
            var centre = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            float radius = random.Range(minRadius, maxRadius);
            if (MathF.Abs(centre.X) > 3600f || MathF.Abs(centre.Y) > 3600f || NearGatePass(centre, radius)) continue;
            if (MasterLayout.IsKeptClear(centre.X, centre.Y, radius * 2f)) continue;
            if (mesas.Exists(m => Vector2.Distance(m.Centre, centre) < m.Radius * 1.3f + radius * 2f)) continue;
            if (craters.Exists(c => Vector2.Distance(c.Centre, centre) < (c.Radius + radius) * 1.6f)) continue;
            craters.Add(new Crater(centre, radius, MathF.Min(0.25f * radius, 50f), 0.08f * radius));
            placed++;
        }
    }

    static bool NearGatePass(Vector2 centre, float radius) =>
        MathF.Abs(centre.X - MasterLayout.GreatGate.X) < 600f + radius && MathF.Abs(centre.Y - MasterLayout.GreatGate.Z) < 700f + radius;

    static float Smooth(float edge0, float edge1, float x)
    {
        float t = Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Sq(float x) => x * x;
}
