using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// The copper or iridium pick-up nearest the player of a kind the weapon still needs, for the lesson that
/// sends the player to gather them. The field is searched again twice a second, not every frame.
/// </summary>
public sealed class NeededResourceFinder
{
    const float SearchEvery = 0.5f;
    static readonly ItemObject.ItemName[] needed = [ItemObject.ItemName.Copper, ItemObject.ItemName.Iridium];

    float nextSearch = float.NegativeInfinity;
    Transform? found;

    public Transform? Nearest(Runtime runtime, Transform? pickups, InventoryManager? inventory, Vector3 from)
    {
        float now = runtime.Time.UnscaledTime;
        if (now < nextSearch && found != null && found.SceneObject.ActiveInHierarchy && !found.SceneObject.IsDestroyed) return found;
        nextSearch = now + SearchEvery;
        found = null;
        if (pickups == null || inventory == null) return null;
        float best = float.MaxValue;
        for (int i = 0; i < pickups.ChildCount; i++)
        {
            Transform child = pickups.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy || child.SceneObject.IsDestroyed) continue;
            ResourceObject? pickup = child.SceneObject.GetComponent<ResourceObject>();
            if (pickup?.itemData == null || !Needed(pickup.itemData.itemName, inventory)) continue;
            float distance = Vector3.DistanceSquared(child.Position, from);
            if (distance >= best) continue;
            best = distance;
            found = child;
        }
        return found;
    }

    static bool Needed(ItemObject.ItemName name, InventoryManager inventory)
    {
        foreach (ItemObject.ItemName kind in needed)
            if (kind == name) return inventory.CheckItemAmount(name) == 0;
        return false;
    }
}
