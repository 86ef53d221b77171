using Nerith.Engine.Core;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// While the bike lifts off out of the hangar on its own, says so and when the rider takes over: a
/// newcomer who just got on would otherwise fight the keys of a bike that does not answer them.
/// </summary>
public sealed class LiftOffNotice : Behaviour
{
    public const string Title = "AUTO LIFT-OFF";
    public const string Body = "The bike flies you out of the hangar. You steer once it lands.";

    public SceneObject? notice;

    protected override void Update()
    {
        if (notice == null) return;
        bool on = Director.introSequence;
        if (notice.ActiveSelf != on) notice.SetActive(on);
    }
}
