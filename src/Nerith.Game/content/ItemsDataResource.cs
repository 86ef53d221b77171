using System.Reflection;
using Nerith.Engine.Content;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Items;

namespace Nerith.Game.Content;

/// <summary>The items data file ships inside the game's assembly and is served as "XmlData/ItemsData".</summary>
public static class ItemsDataResource
{
    const string ManifestName = "Nerith.Game.content.ItemsData.xml";

    public static void Register(ResourceStore resources) => resources.RegisterLoader(GeneralDataManager.ItemsDataPath, Read);

    /// <summary>The shipped text, or null (logged) when the build lost it.</summary>
    public static string? Read()
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ManifestName);
        if (stream == null)
        {
            Log.Error($"The items data ({ManifestName}) is missing from this build");
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
