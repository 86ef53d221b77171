using Nerith.Engine.Core;

namespace Nerith.Game.Items;

/// <summary>A component shown in one of the upgrade station's slots; the station keeps a list of them for its layout.</summary>
public sealed class BikeUpgradeComponent : Behaviour
{
    public ItemData? itemData;
    public int slotIndex;

    public BikeUpgradeComponent() { }

    public BikeUpgradeComponent(ItemData itemData, int slotIndex)
    {
        this.itemData = itemData;
        this.slotIndex = slotIndex;
    }
}
