using Nerith.Engine.Core;

namespace Nerith.Game.Bike;

/// <summary>
/// A touch stick's two events, its motion and its touch down or up, paired with a listener's handlers in
/// one call: the walker, the rider and the stick graphics all listen to a stick this way.
/// </summary>
public static class StickEvents
{
    public static EventSubscriptions OnStick(this EventSubscriptions events, bool right,
        PlayerTouchInput.TouchJoystickDelegate moved, PlayerTouchInput.TouchJoystickTriggerDelegate triggered) =>
        right
            ? events.On(moved, h => PlayerTouchInput.RightJoystickEvent += h, h => PlayerTouchInput.RightJoystickEvent -= h)
                .On(triggered, h => PlayerTouchInput.RightJoystickTriggerEvent += h, h => PlayerTouchInput.RightJoystickTriggerEvent -= h)
            : events.On(moved, h => PlayerTouchInput.LeftJoystickEvent += h, h => PlayerTouchInput.LeftJoystickEvent -= h)
                .On(triggered, h => PlayerTouchInput.LeftJoystickTriggerEvent += h, h => PlayerTouchInput.LeftJoystickTriggerEvent -= h);
}
