/*
 * Reads the key or pad button bound to GameAction.Use each frame and passes its press and release
 * on to the UIInteractionManager. Start looks that manager up once; while it is null, Update does
 * nothing. Director.SimulatorInputType selects the one device that is read, so input from the
 * other is ignored.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Items;

/// <summary>
/// The interaction button on the keyboard path (E) and the controller path (the pad's lower face
/// button); the touch path uses the on-screen button.
/// </summary>
public sealed class InteractionButtonKeyboard : Behaviour
{
    UIInteractionManager? prompt;
    ControlBindings? bindings;

    protected override void Start()
    {
        prompt = Runtime.FindWithTag("Managers")?.GetComponent<UIInteractionManager>();
        if (prompt == null) Log.Error($"{this}: no UIInteractionManager on the object tagged \"Managers\"; the interaction key does nothing");
    }

    protected override void Update()
    {
        if (prompt == null) return;
        InputState input = Runtime.Input;
        ControlBindings keys = bindings ??= ControlBindings.For(Runtime);
        // While Capturing is set nothing is forwarded, and a press or release in such a frame is
        // dropped, not queued.
        if (keys.Capturing) return;
        Key key = keys.KeyOf(GameAction.Use);
        PadButton pad = keys.PadOf(GameAction.Use);
        bool released, pressed;
        switch (Director.SimulatorInputType)
        {
            case PlayerManager.InputType.Keyboard:
                released = input.GetKeyUp(key);
                pressed = input.GetKeyDown(key);
                break;
            case PlayerManager.InputType.Controller:
                released = input.GetPadButtonUp(pad);
                pressed = input.GetPadButtonDown(pad);
                break;
            default:
                return;
        }
        // When both edges fall in one frame, the release is reported before the press.
        if (released) prompt.InteractionButtonUp();
        if (pressed) prompt.InteractionButtonDown();
    }
}
