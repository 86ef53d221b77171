using System.Numerics;

namespace Nerith.Engine.Input;

/// <summary>
/// What the player is doing with the devices this frame. A backend (the desktop window or a test)
/// writes it before each frame; the game only reads. Screen positions are in pixels, origin
/// bottom-left, y up.
/// </summary>
public sealed partial class InputState
{
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] keysBefore = new bool[(int)Key.Count];
    readonly bool[] mouse = new bool[(int)MouseButton.Count];
    readonly bool[] mouseBefore = new bool[(int)MouseButton.Count];
    readonly bool[] pad = new bool[(int)PadButton.Count];
    readonly bool[] padBefore = new bool[(int)PadButton.Count];
    readonly Dictionary<string, float> axes = new();
    readonly Dictionary<string, bool> buttons = new();
    readonly Dictionary<string, bool> buttonsBefore = new();
    readonly List<Touch> touches = new(10);

    // Left, right, back, forward, then the second key of each: the keys behind "Horizontal" and "Vertical".
    readonly Key[] moveKeys = [Key.A, Key.D, Key.S, Key.W, Key.Left, Key.Right, Key.Down, Key.Up];

    public InputState()
    {
        foreach (string axis in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "LeftStickX", "LeftStickY", "RightStickX", "RightStickY", "LeftTrigger", "RightTrigger" })
            axes[axis] = 0f;
    }

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool GamepadConnected { get; set; }

    /// <summary>Set by the game: the pointer is captured for looking (hidden, relative motion only).</summary>
    public bool CursorLocked { get; set; }
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Raised text typed this frame (for text fields); empty most frames.</summary>
    public string TypedText { get; set; } = "";

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !keysBefore[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && keysBefore[(int)key];

    public bool GetMouseButton(MouseButton b) => mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouse[(int)b] && !mouseBefore[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !mouse[(int)b] && mouseBefore[(int)b];

    public bool GetPadButton(PadButton b) => pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => pad[(int)b] && !padBefore[(int)b];
    public bool GetPadButtonUp(PadButton b) => !pad[(int)b] && padBefore[(int)b];

    /// <summary>A named axis ("Horizontal", "Mouse X", …); unknown names read 0.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>A named button of the engine's input table; unknown names read released.</summary>
    public bool GetButton(string name) => buttons.TryGetValue(name, out bool v) && v;
    public bool GetButtonDown(string name) => GetButton(name) && !(buttonsBefore.TryGetValue(name, out bool b) && b);
    public bool GetButtonUp(string name) => !GetButton(name) && buttonsBefore.TryGetValue(name, out bool b) && b;

    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public void SetMouseButton(MouseButton b, bool down) => mouse[(int)b] = down;
    public void SetPadButton(PadButton b, bool down) => pad[(int)b] = down;
    public void SetAxis(string name, float value) => axes[name] = float.IsFinite(value) ? value : 0f;
    public void SetButton(string name, bool down) => buttons[name] = down;

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        foreach (Touch t in current) touches.Add(t);
    }

    public void ClearTouches() => touches.Clear();

    /// <summary>The keys that drive "Horizontal" and "Vertical" (WASD and the arrows unless the game binds others); None leaves a second key out.</summary>
    public void SetMoveKeys(Key left, Key right, Key back, Key forward, Key secondLeft, Key secondRight, Key secondBack, Key secondForward)
    {
        (moveKeys[0], moveKeys[1], moveKeys[2], moveKeys[3]) = (left, right, back, forward);
        (moveKeys[4], moveKeys[5], moveKeys[6], moveKeys[7]) = (secondLeft, secondRight, secondBack, secondForward);
    }

    bool MoveKey(int direction) => GetKey(moveKeys[direction]) || GetKey(moveKeys[direction + 4]);

    /// <summary>
    /// Called by the loop before each frame: "Horizontal" and "Vertical" combine the movement keys and the
    /// left stick, so every device drives the same axes.
    /// </summary>
    internal void BeginFrame()
    {
        float h = (MoveKey(1) ? 1f : 0f) - (MoveKey(0) ? 1f : 0f);
        float v = (MoveKey(3) ? 1f : 0f) - (MoveKey(2) ? 1f : 0f);
        axes["Horizontal"] = Math.Clamp(h + GetAxis("LeftStickX"), -1f, 1f);
        axes["Vertical"] = Math.Clamp(v + GetAxis("LeftStickY"), -1f, 1f);
    }

    /// <summary>Called by the loop after each frame: what is held now becomes "before" for the next frame.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, keysBefore, keys.Length);
        Array.Copy(mouse, mouseBefore, mouse.Length);
        Array.Copy(pad, padBefore, pad.Length);
        foreach (var (name, down) in buttons) buttonsBefore[name] = down;
        TypedText = "";
    }

    /// <summary>Releases everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        foreach (string name in buttons.Keys.ToArray()) buttons[name] = false;
        foreach (string name in axes.Keys.ToArray()) axes[name] = 0f;
        touches.Clear();
    }
}
