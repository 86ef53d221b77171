namespace Nerith.Game.Items;

/// <summary>One line of a recipe: so many units of one item.</summary>
public readonly struct Resource(ItemObject.ItemName name, int amount)
{
    public readonly ItemObject.ItemName name = name;
    public readonly int amount = amount;

    public override string ToString() => $"{amount} {name}";
}
