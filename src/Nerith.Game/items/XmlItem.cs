namespace Nerith.Game.Items;

/// <summary>One <c>item</c> element as text; a member is null when its element is absent.</summary>
public sealed class XmlItem
{
    /// <summary>A <c>resourcetobuild</c> line: attribute <c>name</c>, text amount.</summary>
    public readonly record struct ResourceToBuild(string? name, string amount);

    /// <summary>A <c>parameter</c> line: attribute <c>name</c>, text value.</summary>
    public readonly record struct Parameter(string? name, string value);

    public string? Type;
    public string? SubType;
    public string? Name;
    public string? Tier;
    public string? Title;
    public string? Description;
    public string? Amount;
    public string? StackAmount;
    public readonly List<ResourceToBuild> resources = new();
    public readonly List<Parameter> parameters = new();
    public string? Construct;

    /// <summary>The first single-use element that appeared twice in this item, if any.</summary>
    public string? repeatedElement;
}
