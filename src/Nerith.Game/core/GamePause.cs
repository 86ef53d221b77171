using Nerith.Engine.Core;

namespace Nerith.Game.Core;

/// <summary>
/// The one way to stop the game: each panel that covers it (the pause menu, the map, a sponsor card)
/// holds the clock under its own reason, and <see cref="Director.paused"/>, which the bike, the player
/// and the drones read, says whether anything holds it at all.
/// </summary>
public static class GamePause
{
    public static void Hold(Runtime runtime, object reason)
    {
        runtime.Time.Hold(reason);
        Director.paused = true;
    }

    public static void Release(Runtime runtime, object reason)
    {
        runtime.Time.Release(reason);
        Director.paused = runtime.Time.Held;
    }
}
