using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.World;

/// <summary>
/// Knows every zone and blueprint volume and finds random ground positions inside a zone for whatever is
/// spawned there. Each check is a vertical probe at a position's x and z; its height is ignored.
/// </summary>
public sealed class ZoneManager : Behaviour
{
    const int Attempts = 201;
    const float MaxSlopeDegrees = 40f;
    const string GroundTag = "Ground";

    static readonly float minUpDot = MathF.Cos(MaxSlopeDegrees * MathF.PI / 180f);

    /// <summary>The root of the moving world; spawners convert positions into its frame.</summary>
    public Transform? masterParent;
    /// <summary>Parent whose direct children are the zone volumes.</summary>
    public Transform? zonesParent;
    public readonly List<SceneObject> zones = new(8);
    public int layerMaskZone = ZoneTags.ZoneMask;
    /// <summary>Parent whose direct children are the blueprint volumes.</summary>
    public Transform? blueprintZonesParent;
    public readonly List<SceneObject> blueprintZones = new(8);
    public int layerMaskBlueprintZone = ZoneTags.BlueprintMask;

    readonly List<RaycastHit> hits = new(8);
    readonly List<SceneObject> candidates = new(8);

    /// <summary>Called once by the world hub, after the catalogue and before resources are spawned.</summary>
    public void Init()
    {
        Fill(zones, zonesParent, nameof(zonesParent));
        Fill(blueprintZones, blueprintZonesParent, nameof(blueprintZonesParent));
    }

    void Fill(List<SceneObject> list, Transform? parent, string field)
    {
        list.Clear();
        if (parent == null)
        {
            Log.Error($"{this}: no {field} set; positions there can't be found");
            return;
        }
        for (int i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i).SceneObject);
    }

    /// <summary>A random valid ground position in <paramref name="zone"/> and no inner zone, or the origin.</summary>
    public Vector3 GetZonePos(int zone) => TryGetZonePos(zone, out Vector3 pos) ? pos : Vector3.Zero;

    /// <summary>A random valid ground position inside one randomly chosen blueprint volume and in <paramref name="zone"/>, or the origin.</summary>
    public Vector3 GetBlueprintZonePos(int zone) => TryGetBlueprintZonePos(zone, out Vector3 pos) ? pos : Vector3.Zero;

    /// <summary>As <see cref="GetZonePos"/>, but says whether a position was found, so a caller need not mistake the origin for one.</summary>
    public bool TryGetZonePos(int zone, out Vector3 pos)
    {
        pos = Vector3.Zero;
        candidates.Clear();
        for (int i = 0; i < zones.Count; i++)
            if (TagToZone(zones[i].Tag) == zone) candidates.Add(zones[i]);
        if (candidates.Count == 0)
        {
            Log.Error($"{this}: zone {zone} has no volume; using the origin");
            return false;
        }
        SceneObject volume = candidates[Random.Range(0, candidates.Count)];
        if (!SamplingArea(volume, out Vector3 min, out Vector3 max)) return false;

        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var probe = new Vector3(Random.Range(min.X, max.X), 0f, Random.Range(min.Z, max.Z));
            if (CheckZoneWithRaycast(zone, probe) && CheckGroundValid(probe) is Vector3 ground)
            {
                pos = ground;
                return true;
            }
        }
        Log.Warning("Failed to get Zone Position");
        return false;
    }

    /// <summary>As <see cref="GetBlueprintZonePos"/>, but says whether a position was found.</summary>
    public bool TryGetBlueprintZonePos(int zone, out Vector3 pos)
    {
        pos = Vector3.Zero;
        if (blueprintZones.Count == 0)
        {
            Log.Error($"{this}: no blueprint volumes; using the origin");
            return false;
        }
        SceneObject volume = blueprintZones[Random.Range(0, blueprintZones.Count)];
        if (!SamplingArea(volume, out Vector3 min, out Vector3 max)) return false;

        bool zoneValid = false, blueprintValid = false, groundValid = false;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var probe = new Vector3(Random.Range(min.X, max.X), 0f, Random.Range(min.Z, max.Z));
            zoneValid = CheckZoneWithRaycast(zone, probe);
            blueprintValid = CheckBlueprintZoneWithRaycast(probe);
            Vector3? ground = CheckGroundValid(probe);
            groundValid = ground.HasValue;
            if (zoneValid && blueprintValid && ground is Vector3 point)
            {
                pos = point;
                return true;
            }
        }
        Log.Warning($"Failed to get Blueprint Zone Position {volume.Name} ZoneIsValid: {zoneValid} BlueprintZoneIsValid: {blueprintValid} TerrainPosIsValid: {groundValid}");
        return false;
    }

    /// <summary>
    /// The rectangle positions are drawn from: the mesh's own bounds moved to the volume's world
    /// position. Volumes are laid out unrotated and unscaled, so neither is applied.
    /// </summary>
    bool SamplingArea(SceneObject volume, out Vector3 min, out Vector3 max)
    {
        Mesh? mesh = volume.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null)
        {
            Log.Error($"{this}: volume '{volume.Name}' has no mesh to give its bounds; using the origin");
            min = max = Vector3.Zero;
            return false;
        }
        Vector3 at = volume.Transform.Position;
        min = mesh.BoundsMin + at;
        max = mesh.BoundsMax + at;
        return true;
    }

    /// <summary>"Zone0".."Zone3" as 0..3; anything else is −1.</summary>
    public int TagToZone(string tag)
    {
        int zone = ZoneTags.Number(tag);
        if (zone < 0) Log.Warning("Zone does not exist");
        return zone;
    }

    /// <summary>The position lies in <paramref name="zone"/> and in no inner zone.</summary>
    public bool CheckZoneWithRaycast(int zone, Vector3 pos)
    {
        int count = ProbeAll(pos, layerMaskZone);
        bool inZone = false;
        for (int i = 0; i < count; i++)
        {
            int number = TagToZone(hits[i].Tag);
            if (number < zone) return false;
            if (number == zone) inZone = true;
        }
        return inZone;
    }

    public bool CheckBlueprintZoneWithRaycast(Vector3 pos)
    {
        int count = ProbeAll(pos, layerMaskBlueprintZone);
        for (int i = 0; i < count; i++)
            if (hits[i].Tag == ZoneTags.BlueprintZone) return true;
        return false;
    }

    /// <summary>The ground point below, when the first solid thing there is gentle ground.</summary>
    public Vector3? CheckGroundValid(Vector3 pos)
    {
        // Zone and blueprint volumes are triggers; the ground probe must see through them.
        if (!Runtime.Physics.Raycast(ProbeStart(pos), -Vector3.UnitY, out RaycastHit hit, ZoneTags.ProbeLength,
                PhysicsWorld.AllLayers, hitTriggers: false)) return null;
        if (hit.Tag != GroundTag) return null;
        if (Vector3.Dot(hit.Normal, Vector3.UnitY) < minUpDot) return null;
        return hit.Point;
    }

    int ProbeAll(Vector3 pos, int mask) =>
        Runtime.Physics.RaycastAll(ProbeStart(pos), -Vector3.UnitY, hits, ZoneTags.ProbeLength, mask, hitTriggers: true);

    static Vector3 ProbeStart(Vector3 pos) => new(pos.X, ZoneTags.ProbeTop, pos.Z);
}
