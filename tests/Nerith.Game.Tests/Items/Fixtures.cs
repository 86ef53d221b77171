using System.Runtime.CompilerServices;
using Nerith.Game.Content;

namespace Nerith.Game.Tests.Items;

/// <summary>The small items files beside these tests, and the file the game ships.</summary>
static class Fixtures
{
    public static string Read(string name) => File.ReadAllText(Path.Combine(Folder(), "Fixtures", name));

    public static string Shipped => ItemsDataResource.Read() ?? throw new InvalidOperationException("the shipped items data is missing");

    static string Folder([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;
}
