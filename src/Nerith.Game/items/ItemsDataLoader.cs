using System.Globalization;
using System.Xml;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Items;

/// <summary>
/// Turns the items data file into catalogue records. Unrecognised names fall back to value 0 and loading
/// goes on; a data error (a number that is missing or not a number, a repeated name) stops the load at
/// that item and keeps the items before it.
/// </summary>
public static class ItemsDataLoader
{
    /// <summary>Fills <paramref name="catalogue"/>; true when every item of the file was loaded.</summary>
    public static bool Load(string? text, OrderedDictionary<ItemObject.ItemName, ItemData> catalogue)
    {
        if (text == null)
        {
            Log.Error("Items Xml File is Null");
            return false;
        }

        XmlItems file;
        try
        {
            file = ItemsXmlReader.Read(text);
        }
        catch (XmlException e)
        {
            Log.Error($"Items data is not a readable items file, no items loaded: {e.Message}");
            return false;
        }

        for (int i = 0; i < file.itemList.Count; i++)
        {
            XmlItem item = file.itemList[i];
            string? error = Convert(item, i, out ItemData? data);
            if (error == null && catalogue.ContainsKey(data!.itemName)) error = $"a second item named {data.itemName}";
            if (error != null)
            {
                Log.Error($"Items data error in {Describe(item, i)}: {error}. Loading stopped; {catalogue.Count} items loaded.");
                return false;
            }
            catalogue.Add(data!.itemName, data);
        }
        return true;
    }

    /// <summary>Builds one record; returns the data error, or null.</summary>
    static string? Convert(XmlItem item, int index, out ItemData? data)
    {
        data = null;
        // Like the deserializer, the first of a repeated element counts and the others are ignored.
        if (item.repeatedElement != null) Log.Warning($"Items data: {Describe(item, index)} gives '{item.repeatedElement}' more than once; the first is used");

        var d = new ItemData();
        d.itemType = GeneralDataManager.GetItemType(item.Type);
        if (d.itemType == 0 && item.Type != nameof(ItemObject.ItemType.Neutral)) Fallback(item, index, "type", item.Type, d.itemType);
        d.itemSubType = GeneralDataManager.GetItemSubType(item.SubType);
        if (d.itemSubType == 0 && item.SubType != nameof(ItemObject.ItemSubType.Mineral)) Fallback(item, index, "subtype", item.SubType, d.itemSubType);
        d.itemName = Name(item, index, "name", item.Name);

        if (item.Tier != null && !TryInt(item.Tier, out d.bpTier)) return $"tier '{item.Tier}' is not a whole number";
        d.title = item.Title ?? "";
        d.description = item.Description ?? "";
        if (item.Amount == null) return "no amount";
        if (!TryInt(item.Amount, out d.amount)) return $"amount '{item.Amount}' is not a whole number";
        if (item.StackAmount == null) return "no stackAmount";
        if (!TryInt(item.StackAmount, out d.stackAmount)) return $"stackAmount '{item.StackAmount}' is not a whole number";
        d.construct = item.Construct != null ? Name(item, index, "construct", item.Construct) : d.itemName;

        foreach (XmlItem.ResourceToBuild line in item.resources)
        {
            ItemObject.ItemName name = Name(item, index, "resourcetobuild", line.name);
            if (!TryInt(line.amount, out int amount)) return $"recipe amount '{line.amount}' of {name} is not a whole number";
            d.resourceList.Add(new Resource(name, amount));
        }
        foreach (XmlItem.Parameter parameter in item.parameters)
        {
            if (parameter.name == null) return "a parameter without a name";
            if (!TryFloat(parameter.value, out float value)) return $"parameter '{parameter.name}' value '{parameter.value}' is not a number";
            if (!float.IsFinite(value))
            {
                // A bike part fed an endless or undefined value would misbehave; the part's default holds instead.
                Log.Warning($"Items data: {Describe(item, index)} parameter '{parameter.name}' value '{parameter.value}' is not finite; the parameter is skipped");
                continue;
            }
            if (!d.parameters.TryAdd(parameter.name, value)) return $"parameter '{parameter.name}' given more than once";
        }
        data = d;
        return null;
    }

    static ItemObject.ItemName Name(XmlItem item, int index, string element, string? text)
    {
        ItemObject.ItemName name = GeneralDataManager.GetItemName(text);
        if (name == 0 && text != nameof(ItemObject.ItemName.Copper)) Fallback(item, index, element, text, name);
        return name;
    }

    // The converter has already logged its fixed line; this one says where, so the data can be mended.
    static void Fallback<T>(XmlItem item, int index, string element, string? text, T used) where T : struct, Enum =>
        Log.Warning(text == null
            ? $"Items data: {Describe(item, index)} has no {element}; using {used}"
            : $"Items data: {Describe(item, index)} {element} '{text}' is not known; using {used}");

    static string Describe(XmlItem item, int index) => item.Name != null ? $"item {index + 1} ({item.Name})" : $"item {index + 1}";

    static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
