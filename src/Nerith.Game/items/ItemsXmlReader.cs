using System.Xml;

namespace Nerith.Game.Items;

/// <summary>
/// Reads the items data file's text into <see cref="XmlItems"/>. Element names are matched exactly;
/// unknown elements are skipped. DTDs are refused and nothing outside the text is ever resolved.
/// </summary>
public static class ItemsXmlReader
{
    // Far above any real catalogue; stops a runaway file from eating memory.
    const long MaxCharacters = 4_000_000;

    static readonly XmlReaderSettings settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        MaxCharactersInDocument = MaxCharacters,
    };

    /// <summary>Throws <see cref="XmlException"/> when the text is not a well-formed items document.</summary>
    public static XmlItems Read(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), settings);
        reader.MoveToContent();
        if (!IsElement(reader, "items")) throw new XmlException($"the root element is '{reader.Name}', not 'items'");

        var items = new XmlItems();
        if (reader.IsEmptyElement) reader.Read();
        else
        {
            reader.ReadStartElement();
            while (reader.MoveToContent() == XmlNodeType.Element)
            {
                if (IsElement(reader, "item")) items.itemList.Add(ReadItem(reader));
                else reader.Skip();
            }
            reader.ReadEndElement();
        }
        // Anything after the root element must still be well formed (a truncated copy is refused).
        while (reader.Read()) { }
        return items;
    }

    static XmlItem ReadItem(XmlReader reader)
    {
        var item = new XmlItem();
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return item;
        }
        reader.ReadStartElement();
        while (reader.MoveToContent() == XmlNodeType.Element)
        {
            if (reader.NamespaceURI.Length != 0)
            {
                reader.Skip();
                continue;
            }
            switch (reader.LocalName)
            {
                case "type": item.Type = Once(reader, item, item.Type); break;
                case "subtype": item.SubType = Once(reader, item, item.SubType); break;
                case "name": item.Name = Once(reader, item, item.Name); break;
                case "tier": item.Tier = Once(reader, item, item.Tier); break;
                case "title": item.Title = Once(reader, item, item.Title); break;
                case "description": item.Description = Once(reader, item, item.Description); break;
                case "amount": item.Amount = Once(reader, item, item.Amount); break;
                case "stackAmount": item.StackAmount = Once(reader, item, item.StackAmount); break;
                case "construct": item.Construct = Once(reader, item, item.Construct); break;
                case "resourcetobuild":
                    {
                        string? name = reader.GetAttribute("name");
                        item.resources.Add(new XmlItem.ResourceToBuild(name, reader.ReadElementContentAsString()));
                        break;
                    }
                case "parameter":
                    {
                        string? name = reader.GetAttribute("name");
                        item.parameters.Add(new XmlItem.Parameter(name, reader.ReadElementContentAsString()));
                        break;
                    }
                default: reader.Skip(); break;
            }
        }
        reader.ReadEndElement();
        return item;
    }

    /// <summary>Reads a single-use element's text; a repeat is noted and the first text kept.</summary>
    static string Once(XmlReader reader, XmlItem item, string? previous)
    {
        string element = reader.LocalName;
        string text = reader.ReadElementContentAsString();
        if (previous == null) return text;
        item.repeatedElement ??= element;
        return previous;
    }

    static bool IsElement(XmlReader reader, string name) =>
        reader.NodeType == XmlNodeType.Element && reader.NamespaceURI.Length == 0 && reader.LocalName == name;
}
