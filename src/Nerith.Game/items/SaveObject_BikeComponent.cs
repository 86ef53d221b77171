namespace Nerith.Game.Items;

/// <summary>
/// One installed component as a record. The bike components file stores its map of place to item
/// directly; this record is offered for tools that want the pair as one value.
/// </summary>
public sealed class SaveObject_BikeComponent
{
    public ItemObject.ItemSubType subType;
    public ItemObject.ItemName itemName;

    public SaveObject_BikeComponent(ItemObject.ItemName itemName, ItemObject.ItemSubType subType)
    {
        this.itemName = itemName;
        this.subType = subType;
    }
}
