using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>One recipe line under a blueprint entry: the resource's icon and "x" with the units it takes.</summary>
public sealed class InventoryBlueprintResource : Component
{
    public Image? icon;
    public Text? amountText;

    public void Initialize(Resource resource)
    {
        if (icon != null) icon.Sprite = ItemSprite.For(Runtime, resource.name);
        if (amountText != null) amountText.Value = "x" + resource.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
