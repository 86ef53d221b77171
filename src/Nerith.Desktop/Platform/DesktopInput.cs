/*
 * Polls raylib and writes the result into the runtime's InputState through Read, which is meant to
 * run once per frame while the window is open. Read handles keys and mouse first, then the
 * gamepad, then touches, and last applies the pointer lock the game asked for. Between frames the
 * object remembers the pad in use, the fingers that were down and the lock state, because touch
 * phases, connection messages and pointer capture all depend on what changed since the previous
 * call.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Raylib_cs;
using EngineMouse = Nerith.Engine.Input.MouseButton;
using EngineTouch = Nerith.Engine.Input.Touch;
using RayMouse = Raylib_cs.MouseButton;

namespace Nerith.Desktop.Platform;

/// <summary>Copies the window's keyboard, mouse, gamepad and touch state into the engine's input state once per frame.</summary>
public sealed class DesktopInput(InputMode mode)
{
    // Mouse pixels to axis units: a brisk flick of ~100 px reads as 10.
    const float MouseAxisScale = 0.1f;
    /// <summary>
    /// Slots 0 to 3 are searched for a pad.
    /// </summary>
    const int PadSlots = 4;

    static readonly (Key key, KeyboardKey ray)[] keyMap = BuildKeyMap();
    /// <summary>
    /// Raylib calls the bumpers Trigger1 and the analogue triggers Trigger2, so the names on the
    /// two sides do not line up. The triggers are reported here as buttons and in ReadGamepad as
    /// axes as well.
    /// </summary>
    static readonly (PadButton pad, GamepadButton ray)[] padMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Reused every frame; its length also caps how many touches one frame can report.
    /// </summary>
    readonly EngineTouch[] touchBuffer = new EngineTouch[10];
    /// <summary>
    /// Last frame's fingers: position and id share an index, and only the first lastTouchCount
    /// entries are valid.
    /// </summary>
    readonly Vector2[] lastTouch = new Vector2[10];
    readonly int[] lastTouchId = new int[10];
    int lastTouchCount;
    readonly MouseFinger mouseFinger = new();
    bool cursorLocked;
    // Capturing or freeing the pointer warps it; the jump it makes is not the player's motion.
    int framesToIgnoreMotion = 2;
    // The pad being read, or -1; looked for every frame, so one plugged in later is picked up.
    int pad = -1;

    public InputMode Mode { get; } = mode;

    public void Read(Runtime runtime)
    {
        InputState input = runtime.Input;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(width, height);

        foreach (var (key, ray) in keyMap) input.SetKey(key, Raylib.IsKeyDown(ray));

        // Screen positions are bottom-left based in the game; the window's are top-left.
        Vector2 mouse = Raylib.GetMousePosition();
        // In a window 720 high, a pointer 100 px from the top gets y = 620.
        Vector2 mouseUp = new(mouse.X, height - mouse.Y);
        Vector2 delta = Raylib.GetMouseDelta();
        // Only the motion is suppressed; the position below is still reported.
        if (framesToIgnoreMotion > 0)
        {
            framesToIgnoreMotion--;
            delta = Vector2.Zero;
        }
        input.MousePosition = mouseUp;
        input.SetMouseButton(EngineMouse.Left, Raylib.IsMouseButtonDown(RayMouse.Left));
        input.SetMouseButton(EngineMouse.Right, Raylib.IsMouseButtonDown(RayMouse.Right));
        input.SetMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(RayMouse.Middle));
        input.SetAxis("Mouse X", delta.X * MouseAxisScale);
        // Window y grows downwards, so the sign is flipped: moving the mouse up 50 px gives +5.
        input.SetAxis("Mouse Y", -delta.Y * MouseAxisScale);
        input.SetAxis("Mouse ScrollWheel", Raylib.GetMouseWheelMove());

        ReadGamepad(input);
        // In touch mode the left mouse button stands in for a finger, and the window's real
        // touches are not read.
        if (Mode == InputMode.Touch) mouseFinger.Feed(input, Raylib.IsMouseButtonDown(RayMouse.Left), mouseUp, touchBuffer);
        else ReadTouches(input, height);
        // The pointer is never captured in touch mode, where its position is the finger's. A
        // change made here affects the motion of the next two reads.
        ApplyCursorLock(input.CursorLocked && Mode != InputMode.Touch);
    }

    void ReadGamepad(InputState input)
    {
        // The current pad is kept while it stays available, so plugging in a second one does not
        // take over.
        int found = pad >= 0 && Raylib.IsGamepadAvailable(pad) ? pad : FirstPad();
        if (found != pad)
        {
            if (found >= 0) Log.Info($"Controller connected: {Raylib.GetGamepadName_(found)}");
            else Log.Info("Controller disconnected");
            pad = found;
        }
        bool connected = pad >= 0;
        // Keeps the slot a valid index without a pad; the connected tests below then skip the
        // raylib calls.
        int slot = Math.Max(pad, 0);
        input.GamepadConnected = connected;
        // Written without a pad as well, so a button held while the pad is unplugged is released.
        // The axes return to 0 for the same reason.
        foreach (var (button, ray) in padMap) input.SetPadButton(button, connected && Raylib.IsGamepadButtonDown(slot, ray));
        input.SetAxis("LeftStickX", connected ? DeadZone(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX)) : 0f);
        // Raylib reports stick up as negative; the game gets up as positive.
        input.SetAxis("LeftStickY", connected ? -DeadZone(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY)) : 0f);
        input.SetAxis("RightStickX", connected ? DeadZone(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightX)) : 0f);
        input.SetAxis("RightStickY", connected ? -DeadZone(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightY)) : 0f);
        // Triggers rest at -1 on most pads.
        input.SetAxis("LeftTrigger", connected ? (Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
        // Maps -1..1 to 0..1: rest at -1 gives 0, halfway at 0 gives 0.5, fully pressed gives 1.
        input.SetAxis("RightTrigger", connected ? (Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
    }

    static int FirstPad()
    {
        for (int i = 0; i < PadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>
    /// Values past the threshold are not rescaled: 0.14 gives 0, while 0.15 stays 0.15.
    /// </summary>
    static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    void ReadTouches(InputState input, int height)
    {
        int count = 0;
        int points = Math.Min(Raylib.GetTouchPointCount(), touchBuffer.Length);
        for (int i = 0; i < points; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 p = Raylib.GetTouchPosition(i);
            p = new Vector2(p.X, height - p.Y);
            // The search stops at lastTouchCount, because later entries are left over from older
            // frames. It gives -1 for a new finger.
            int before = Array.IndexOf(lastTouchId, id, 0, lastTouchCount);
            TouchPhase phase = before < 0 ? TouchPhase.Began : p != lastTouch[before] ? TouchPhase.Moved : TouchPhase.Stationary;
            // After this loop the first points entries are exactly the fingers now down; StillDown
            // and the copy below rely on that.
            touchBuffer[count++] = new EngineTouch(id, p, before < 0 ? Vector2.Zero : p - lastTouch[before], phase);
        }
        // A finger that left the screen reports Ended for one frame.
        for (int i = 0; i < lastTouchCount && count < touchBuffer.Length; i++)
            if (!StillDown(lastTouchId[i], points)) touchBuffer[count++] = new EngineTouch(lastTouchId[i], lastTouch[i], Vector2.Zero, TouchPhase.Ended);
        // Ended touches sit after these entries and are not copied, so each is reported once and
        // then forgotten.
        for (int i = 0; i < points; i++)
        {
            lastTouchId[i] = touchBuffer[i].fingerId;
            lastTouch[i] = touchBuffer[i].position;
        }
        lastTouchCount = points;
        input.SetTouches(touchBuffer.AsSpan(0, count));
    }

    /// <summary>
    /// Valid only once the fingers now down fill the start of touchBuffer.
    /// </summary>
    bool StillDown(int id, int points)
    {
        for (int i = 0; i < points; i++)
            if (touchBuffer[i].fingerId == id) return true;
        return false;
    }

    void ApplyCursorLock(bool locked)
    {
        // Acts only on a change; otherwise the ignore counter would restart every frame and mouse
        // motion would stay at zero.
        if (locked == cursorLocked) return;
        cursorLocked = locked;
        framesToIgnoreMotion = 2;
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // The three loops rely on letters, digits and function keys being consecutive and in the
        // same order in both enums: Key.C is A + 2 on either side.
        for (Key k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (Key k = Key.Alpha0; k <= Key.Alpha9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (Key k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        ]);
        return map.ToArray();
    }
}
