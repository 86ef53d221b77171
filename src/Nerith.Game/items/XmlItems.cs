namespace Nerith.Game.Items;

/// <summary>The items data file as read, before any conversion: the <c>item</c> elements in document order.</summary>
public sealed class XmlItems
{
    public readonly List<XmlItem> itemList = new();
}
