using System.Globalization;
using System.Text;

namespace Nerith.Game.Items;

/// <summary>
/// The catalogue record of one item kind. One instance per kind, shared by everything that holds that
/// kind; only the items data loader writes it.
/// </summary>
public sealed class ItemData
{
    public ItemObject.ItemType itemType;
    /// <summary>For a bike component its installation place; for a blueprint the constructor section that lists it.</summary>
    public ItemObject.ItemSubType itemSubType;
    public ItemObject.ItemName itemName;
    public string title = "";
    public string description = "";
    /// <summary>Blueprint: parts to collect before it unlocks. Resource: units one pick-up yields.</summary>
    public int amount;
    /// <summary>Blueprint tier; tier 0 is unlocked from the start.</summary>
    public int bpTier;
    /// <summary>What a blueprint builds; every other item names itself.</summary>
    public ItemObject.ItemName construct;
    /// <summary>Never set and never read: whether an item stacks is <see cref="stackAmount"/>'s alone.</summary>
    public bool canStack;
    /// <summary>Units per inventory slot; 1 or less means the item does not stack.</summary>
    public int stackAmount;
    /// <summary>What building this blueprint uses up, in file order.</summary>
    public readonly List<Resource> resourceList;
    /// <summary>Named tuning values, looked up by exact name, kept in file order for the information panels.</summary>
    public readonly OrderedDictionary<string, float> parameters;

    public ItemData()
    {
        resourceList = new List<Resource>();
        parameters = new OrderedDictionary<string, float>(StringComparer.Ordinal);
    }

    public ItemData(ItemObject.ItemType type, ItemObject.ItemSubType subType, ItemObject.ItemName name, int amount) : this()
    {
        itemType = type;
        itemSubType = subType;
        itemName = name;
        this.amount = amount;
        title = name.ToString();
        description = "Desc";
    }

    /// <summary>The information panels' parameter text: "name value" per line, values with up to 7 significant digits.</summary>
    public string ParameterLines()
    {
        var text = new StringBuilder();
        foreach (var (name, value) in parameters)
            text.Append(name).Append(' ').Append(value.ToString("G7", CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    public override string ToString() => itemName.ToString();
}
