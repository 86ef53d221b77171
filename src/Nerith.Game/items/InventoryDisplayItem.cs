using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>One card of the lost-items notice: the item's icon and its kind's name.</summary>
public sealed class InventoryDisplayItem : Component
{
    public Image? itemIcon;
    public Text? itemTitle;

    public void Initialize(ItemObject.ItemName name)
    {
        if (itemIcon != null) itemIcon.Sprite = ItemSprite.For(Runtime, name);
        if (itemTitle != null) itemTitle.Value = name.ToString();
    }
}
