using Nerith.Engine.Core;
using Nerith.Game.Content.World;

namespace Nerith.Game.Core;

/// <summary>
/// Gets the world ready while the menu is up: holds the big explosion's template so it is made with the
/// scene, and, once the menu's first frame is on screen, starts sampling the planet on worker threads.
/// </summary>
public sealed class PreloadManager : Behaviour
{
    public Template? bigExplosion;

    int frames;

    protected override void Update()
    {
        // The first frame draws before anything competes with it for the processor.
        if (++frames < 2) return;
        PlanetSample.BeginInBackground();
        Enabled = false;
    }
}
