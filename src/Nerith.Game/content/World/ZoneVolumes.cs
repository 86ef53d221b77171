using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>
/// The radiation zones and the blueprint areas as invisible, unrotated boxes: nested squares about the
/// base for zones 0 to 2, and one box over the whole map for zone 3, so that every point lies in the
/// lowest zone whose box is over it. Four blueprint areas fill the sides of zone 1's ring. Each box has
/// a mesh of its own size (its bounds are where spawn positions are drawn) and a trigger collider that
/// the vertical zone probes hit.
/// </summary>
public static class ZoneVolumes
{
    public const int ZoneLayer = 20;
    public const int BlueprintLayer = 21;
    public const string BlueprintTag = "BlueprintZone";

    // Probes run from 2000 down to −2000: the boxes span every height the ground and the riders reach.
    const float Bottom = -600f, Top = 1400f;

    public static readonly float[] ZoneHalfSizes =
        [MasterLayout.Zone0Half, MasterLayout.Zone1Half, MasterLayout.Zone2Half, MasterLayout.HalfSize];

    /// <summary>Blueprint areas as (min x, min z, max x, max z): north, south, east and west of zone 1's ring.</summary>
    public static readonly Vector4[] BlueprintAreas =
    [
        new(-1850f, 800f, 1850f, 1850f),
        new(-1850f, -1850f, 1850f, -800f),
        new(800f, -700f, 1850f, 700f),
        new(-1850f, -700f, -800f, 700f),
    ];

    static readonly string[] BlueprintNames = ["BlueprintZone North", "BlueprintZone South", "BlueprintZone East", "BlueprintZone West"];

    public static string ZoneTag(int zone) => $"Zone{zone}";

    /// <summary>The zones' parent; its direct children are "Zone0" to "Zone3" in order.</summary>
    public static SceneObject BuildZones(Runtime runtime, Transform root)
    {
        SceneObject parent = runtime.CreateObject("Zones", root);
        for (int zone = 0; zone < ZoneHalfSizes.Length; zone++)
        {
            float half = ZoneHalfSizes[zone];
            Volume(parent, ZoneTag(zone), ZoneTag(zone), ZoneLayer, new Vector2(0f, 0f), new Vector2(half, half));
        }
        return parent;
    }

    /// <summary>The blueprint areas' parent; its direct children are the areas.</summary>
    public static SceneObject BuildBlueprintZones(Runtime runtime, Transform root)
    {
        SceneObject parent = runtime.CreateObject("BlueprintZones", root);
        for (int i = 0; i < BlueprintAreas.Length; i++)
        {
            Vector4 a = BlueprintAreas[i];
            var centre = new Vector2((a.X + a.Z) * 0.5f, (a.Y + a.W) * 0.5f);
            var half = new Vector2((a.Z - a.X) * 0.5f, (a.W - a.Y) * 0.5f);
            Volume(parent, BlueprintNames[i], BlueprintTag, BlueprintLayer, centre, half);
        }
        return parent;
    }

    public static void Volume(SceneObject parent, string name, string tag, int layer, Vector2 centre, Vector2 half)
    {
        SceneObject volume = parent.CreateChild(name, new Vector3(centre.X, (Bottom + Top) * 0.5f, centre.Y));
        volume.Tag = tag;
        volume.Layer = layer;
        var size = new Vector3(half.X * 2f, Top - Bottom, half.Y * 2f);
        // The mesh only carries the bounds; the volume itself is never drawn.
        MeshRenderer bounds = volume.AddComponent<MeshRenderer>();
        bounds.Mesh = MeshBuilder.Box(size, Colour.White);
        bounds.Enabled = false;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }
}
