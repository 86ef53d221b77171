using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// The copper or iridium pick-up of a kind the weapon still needs that is safest to reach, for the lesson
/// that sends the player to gather them. Minerals lie in the radiation ring about the safe zone, so the
/// safest is the one lying least deep in it (measured from the safe zone's middle, as the zones are nested
/// squares); the player's own distance only settles near-ties. A chosen pick-up is kept until it is taken,
/// no longer needed, or another is clearly safer, so the pointer does not swing between two as the player
/// moves. The field is searched again twice a second, not every frame.
/// </summary>
public sealed class NeededResourceFinder
{
    const float SearchEvery = 0.5f;
    // How much a metre nearer the player counts against a metre less deep: enough to split near-ties only.
    const float PlayerDistanceWeight = 0.1f;
    // A new pick-up takes over from the chosen one only when it is this much safer (in metres of depth).
    const float SwitchMargin = 40f;
    static readonly ItemObject.ItemName[] needed = [ItemObject.ItemName.Copper, ItemObject.ItemName.Iridium];

    float nextSearch = float.NegativeInfinity;
    Transform? found;

    public Transform? Safest(Runtime runtime, ResourceManager? resources, InventoryManager? inventory, Vector3 from)
    {
        float now = runtime.Time.UnscaledTime;
        if (now < nextSearch && Usable(found, inventory)) return found;
        nextSearch = now + SearchEvery;
        Transform? pickups = resources?.resourcesParent;
        if (pickups == null || inventory == null) return found = null;
        Vector3 safeMiddle = SafeZoneMiddle(resources!.zoneManager);

        Transform? kept = Usable(found, inventory) ? found : null;
        float keptScore = kept != null ? Score(kept.Position, safeMiddle, from) : float.MaxValue;
        Transform? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < pickups.ChildCount; i++)
        {
            Transform child = pickups.GetChild(i);
            if (!Usable(child, inventory)) continue;
            float score = Score(child.Position, safeMiddle, from);
            if (score >= bestScore) continue;
            bestScore = score;
            best = child;
        }
        found = kept != null && (best == null || bestScore > keptScore - SwitchMargin) ? kept : best;
        return found;
    }

    /// <summary>How deep into the radiation the pick-up lies, plus a little for the way there from the player.</summary>
    static float Score(Vector3 at, Vector3 safeMiddle, Vector3 from)
    {
        float depth = MathF.Max(MathF.Abs(at.X - safeMiddle.X), MathF.Abs(at.Z - safeMiddle.Z));
        return depth + PlayerDistanceWeight * Vector3.Distance(at, from);
    }

    /// <summary>The middle of the safe zone's volume; without one, the world's origin, where the base stands.</summary>
    static Vector3 SafeZoneMiddle(ZoneManager? zones)
    {
        if (zones != null)
            for (int i = 0; i < zones.zones.Count; i++)
                if (ZoneTags.Number(zones.zones[i].Tag) == 0) return zones.zones[i].Transform.Position;
        return Vector3.Zero;
    }

    static bool Usable(Transform? pickup, InventoryManager? inventory)
    {
        if (pickup == null || inventory == null || !pickup.SceneObject.ActiveInHierarchy || pickup.SceneObject.IsDestroyed) return false;
        ResourceObject? resource = pickup.SceneObject.GetComponent<ResourceObject>();
        return resource?.itemData != null && Needed(resource.itemData.itemName, inventory);
    }

    static bool Needed(ItemObject.ItemName name, InventoryManager inventory)
    {
        foreach (ItemObject.ItemName kind in needed)
            if (kind == name) return inventory.CheckItemAmount(name) == 0;
        return false;
    }
}
