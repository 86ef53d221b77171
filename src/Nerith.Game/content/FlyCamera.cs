/*
 * Keeps its own pitch and yaw, read once from the starting rotation in Start, and rebuilds the
 * rotation from them in each Update. Turning comes before moving, so a step follows the new
 * heading. Both use unscaled time and so ignore any slowing of game time.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;

namespace Nerith.Game.Content;

/// <summary>A free camera for development scenes: WASD to move, the mouse to look, Q/E down and up, Shift to hurry.</summary>
public sealed class FlyCamera : Behaviour
{
    public float speed = 20f;
    public float fastFactor = 5f;
    public float lookSensitivity = 2f;
    float pitch, yaw;

    protected override void Start()
    {
        Vector3 e = Transform.EulerAngles;
        // Brings the angle into -180 to 180: 350 becomes -10. Left at 350, the clamp in Update
        // would throw the view to 89.
        pitch = e.X > 180f ? e.X - 360f : e.X;
        yaw = e.Y;
        Runtime.Input.CursorLocked = true;
    }

    protected override void Update()
    {
        InputState input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape)) input.CursorLocked = !input.CursorLocked;
        if (input.GetMouseButtonDown(MouseButton.Left)) input.CursorLocked = true;

        // Freeing the cursor stops only the mouse look; stick and keys still work.
        if (input.CursorLocked)
        {
            yaw += input.GetAxis("Mouse X") * lookSensitivity;
            pitch = Math.Clamp(pitch - input.GetAxis("Mouse Y") * lookSensitivity, -89f, 89f);
        }
        yaw += input.GetAxis("RightStickX") * 90f * Time.UnscaledDeltaTime;
        pitch = Math.Clamp(pitch - input.GetAxis("RightStickY") * 90f * Time.UnscaledDeltaTime, -89f, 89f);
        Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);

        float rise = (input.GetKey(Key.E) ? 1f : 0f) - (input.GetKey(Key.Q) ? 1f : 0f);
        Vector3 move = Transform.Forward * input.GetAxis("Vertical") + Transform.Right * input.GetAxis("Horizontal") + Vector3.UnitY * rise;
        float s = speed * (input.GetKey(Key.LeftShift) ? fastFactor : 1f);
        Transform.Position += move * s * Time.UnscaledDeltaTime;
    }
}
