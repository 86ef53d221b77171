using System.Reflection;

namespace Nerith.Game.Core;

/// <summary>The build's version, set once for the whole solution.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
}
