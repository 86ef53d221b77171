using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Core;

namespace Nerith.Game.Bike;

/// <summary>
/// Maps the abstract controller buttons onto the named inputs of the keyboard and controller paths and
/// tells listeners (the map) whenever a button's value changes. It polls every mapped button each frame
/// unless the touch path is in use, which has no mapping.
/// </summary>
public sealed class ButtonEvents : Behaviour
{
    public enum Buttons
    {
        RightTrigger = 0, LeftTrigger = 1, LeftGrip = 2, RightGrip = 3, Button1Right = 4,
        Button1Left = 5, Button2Right = 6, Button2Left = 7, ButtonMenuLeft = 8,
    }

    public enum ButtonType { Axis = 0, Button = 1 }

    public delegate void ButtonDelegate(Buttons buttonType, float value);

    /// <summary>Hears every mapper's button changes.</summary>
    public static event ButtonDelegate? ButtonEvent;

    /// <summary>Drops every listener (tests start from a clean slate).</summary>
    public static void ResetEvents() => ButtonEvent = null;

    const int ButtonCount = (int)Buttons.ButtonMenuLeft + 1;
    const int InputTypeCount = (int)PlayerManager.InputType.Touch + 1;

    public readonly Dictionary<string, string> buttonMappingDict = new()
    {
        ["RightTriggerKeyboard"] = "Keyboard_RightTrigger",
        ["RightTriggerController"] = "Controller_RightTrigger",
        ["LeftTriggerKeyboard"] = "Keyboard_LeftTrigger",
        ["LeftTriggerController"] = "Controller_LeftTrigger",
        ["LeftGripKeyboard"] = "Keyboard_LeftGrip",
        ["LeftGripController"] = "Controller_LeftGrip",
        ["Button1RightKeyboard"] = "Keyboard_RightTrackpadButton",
        ["Button1RightController"] = "Controller_RightTrackpadButton",
        ["Button1LeftKeyboard"] = "Keyboard_LeftTrackpadButton",
        ["Button1LeftController"] = "Controller_LeftTrackpadButton",
        ["Button2RightKeyboard"] = "Keyboard_RightGrip",
        ["Button2RightController"] = "Controller_RightGrip",
        ["ButtonMenuLeftKeyboard"] = "Keyboard_LeftMenuButton",
        ["ButtonMenuLeftController"] = "Controller_LeftMenuButton",
    };

    public readonly Dictionary<Buttons, ButtonType> buttonTypesDict = new()
    {
        [Buttons.RightTrigger] = ButtonType.Axis,
        [Buttons.LeftTrigger] = ButtonType.Axis,
        [Buttons.LeftGrip] = ButtonType.Button,
        [Buttons.Button1Right] = ButtonType.Button,
        [Buttons.Button1Left] = ButtonType.Button,
        [Buttons.Button2Right] = ButtonType.Axis,
        [Buttons.ButtonMenuLeft] = ButtonType.Button,
    };

    public readonly Dictionary<Buttons, float> storedValueDict = new()
    {
        [Buttons.RightTrigger] = 0f,
        [Buttons.LeftTrigger] = 0f,
        [Buttons.LeftGrip] = 0f,
        [Buttons.Button1Right] = 0f,
        [Buttons.Button1Left] = 0f,
        [Buttons.Button2Right] = 0f,
        [Buttons.ButtonMenuLeft] = 0f,
    };

    // The mapping key is a button's name followed by an input type's name; building that text every
    // poll would allocate, so each pair is resolved once here.
    readonly string?[,] inputNames = new string?[ButtonCount, InputTypeCount];
    readonly Buttons[] polled;
    readonly bool[] refused = new bool[ButtonCount * InputTypeCount];

    public ButtonEvents()
    {
        for (int b = 0; b < ButtonCount; b++)
            for (int t = 0; t < InputTypeCount; t++)
                if (buttonMappingDict.TryGetValue(((Buttons)b).ToString() + ((PlayerManager.InputType)t).ToString(), out string? name))
                    inputNames[b, t] = name;
        polled = new Buttons[buttonTypesDict.Count];
        buttonTypesDict.Keys.CopyTo(polled, 0);
    }

    protected override void OnCreate()
    {
        foreach (string name in buttonMappingDict.Values)
            if (!InputSettings.IsDefined(name)) Log.Error($"{this}: the input \"{name}\" is not defined; it always reads released");
    }

    protected override void Update()
    {
        if (Director.SimulatorInputType == PlayerManager.InputType.Touch) return;
        for (int i = 0; i < polled.Length; i++) CheckInput(polled[i]);
    }

    /// <summary>Polls one button and raises <see cref="ButtonEvent"/> when its value changed.</summary>
    public void CheckInput(Buttons button)
    {
        PlayerManager.InputType inputType = Director.SimulatorInputType;
        bool inRange = (uint)button < ButtonCount && (uint)inputType < InputTypeCount;
        string? name = inRange ? inputNames[(int)button, (int)inputType] : null;
        if (name == null || !buttonTypesDict.TryGetValue(button, out ButtonType kind))
        {
            // No mapping (a button without one, or the touch path): say so once and leave the value alone.
            int slot = (int)button * InputTypeCount + (int)inputType;
            if (inRange && refused[slot]) return;
            if (inRange) refused[slot] = true;
            Log.Warning($"{this}: {button} has no mapping for the {inputType} input; it is not polled");
            return;
        }
        float value = kind == ButtonType.Button
            ? (InputSettings.GetButton(Runtime.Input, name, ControlBindings.For(Runtime)) ? 1f : 0f)
            : InputSettings.GetAxis(Runtime.Input, name);
        if (value == storedValueDict[button]) return;
        storedValueDict[button] = value;
        ButtonEvent?.Invoke(button, value);
    }
}
