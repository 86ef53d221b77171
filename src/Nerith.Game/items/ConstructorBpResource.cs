using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>One resource of the selected recipe: icon, "x" and the units, lit when the inventory holds enough.</summary>
public sealed class ConstructorBpResource : Component
{
    public Image? bg, icon;
    public Text? amount;
    public Colour colorDefault = Colour.White;
    public Colour colorActive = Colour.White;

    public bool HasItem { get; private set; }

    public void Initialize(ItemObject.ItemName name, int Amount, bool hasItem)
    {
        HasItem = hasItem;
        if (icon != null) icon.Sprite = ItemSprite.For(Runtime, name);
        Colour colour = hasItem ? colorActive : colorDefault;
        if (amount != null)
        {
            amount.Value = "x" + Amount.ToString(CultureInfo.InvariantCulture);
            amount.Colour = colour;
        }
        if (bg != null) bg.Colour = colour;
    }
}
