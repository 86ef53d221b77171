using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>One resource of the selected recipe: icon, "x" and the units, what the inventory holds of it, lit when that is enough.</summary>
public sealed class ConstructorBpResource : Component
{
    public Image? bg, icon;
    public Text? amount;
    /// <summary>Held against needed ("1 / 2").</summary>
    public Text? owned;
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

    public void ShowHeld(int held, int needed)
    {
        if (owned == null) return;
        owned.Value = held.ToString(CultureInfo.InvariantCulture) + " / " + needed.ToString(CultureInfo.InvariantCulture);
        owned.Colour = HasItem ? colorActive : colorDefault;
    }
}
