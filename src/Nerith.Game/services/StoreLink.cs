using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;

namespace Nerith.Game.Services;

/// <summary>
/// The store page of the game, a deployment setting: the desktop sets it from NERITH_STORE_URL. Only an
/// absolute http or https address is taken; anything else keeps the default and is logged.
/// </summary>
public static class StoreLink
{
    public const string DefaultAddress = "https://store.nerith.example/app/nerith";

    public static string Address { get; private set; } = DefaultAddress;

    public static bool TrySet(string? address)
    {
        if (address == null) return false;
        if (!WebLinks.TryParse(address, out Uri parsed))
        {
            Log.Warning($"Store link '{address}' is not an http or https address; keeping {Address}");
            return false;
        }
        Address = parsed.AbsoluteUri;
        return true;
    }

    /// <summary>Program start (tests).</summary>
    public static void Reset() => Address = DefaultAddress;
}
