using Nerith.Engine.Core;
using Nerith.Game.Bike;

namespace Nerith.Game.Core;

/// <summary>
/// The world scene's first component: marks the player as in the world and clears the switches a
/// previous visit may have left on, before any other start-up of the scene reads them, and hides
/// the system pointer (the menu left it free).
/// </summary>
public sealed class InitScene : Behaviour
{
    protected override void OnCreate()
    {
        Director.curScene = Director.GameScene.World;
        Director.paused = false;
        Director.crashed = false;
        Director.disabledInput = false;
        PointerCapture.Set(Runtime, true);
    }
}
