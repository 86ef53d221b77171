using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content;

/// <summary>
/// Follows a bike from behind and above. It smooths the heading and the height rather than the position:
/// at a few hundred units a second a smoothed position would trail tens of metres behind.
/// </summary>
public sealed class BikeChaseCamera : Behaviour
{
    public Bike.Bike? target;
    public float distance = 6.2f;         // behind the bike, metres
    public float height = 2.2f;           // above the bike's origin
    public float lookHeight = 1.5f;       // the point looked at, above the origin: the bike sits low in the frame
    public float headingSmoothTime = 0.14f;
    public float heightSmoothTime = 0.09f;
    public float fieldOfView = 62f;
    public float speedFieldOfView = 18f;  // extra view angle at 500 units/s
    public float snapDistance = 150f;     // farther than this (a reset, a crash) the camera jumps instead of gliding

    bool placed;
    float heading, headingVelocity;
    float cameraHeight, heightVelocity;
    Camera? view;

    protected override void OnCreate() => view = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        Transform bike = target.Transform;
        Vector3 bikePosition = bike.Position;
        float bikeHeading = bike.EulerAngles.Y;

        if (!placed || Vector3.Distance(Transform.Position, bikePosition) > snapDistance)
        {
            placed = true;
            heading = bikeHeading;
            cameraHeight = bikePosition.Y + height;
            headingVelocity = heightVelocity = 0f;
        }
        heading = MathX.CriticalDamp(heading, heading + MathX.DeltaAngle(heading, bikeHeading), ref headingVelocity, headingSmoothTime, dt);
        cameraHeight = MathX.CriticalDamp(cameraHeight, bikePosition.Y + height, ref heightVelocity, heightSmoothTime, dt);

        float radians = heading * MathX.Deg2Rad;
        Vector3 behind = new(-MathF.Sin(radians) * distance, 0f, -MathF.Cos(radians) * distance);
        Vector3 position = bikePosition + behind;
        position.Y = cameraHeight;
        // Never under the ground on the way up a slope.
        if (Runtime.Physics.Raycast(position + new Vector3(0f, 100f, 0f), -Vector3.UnitY, out RaycastHit ground, 200f, Bike.Bike.GroundMask))
            position.Y = MathF.Max(position.Y, ground.Point.Y + 1f);

        Transform.Position = position;
        Transform.LookAt(bikePosition + new Vector3(0f, lookHeight, 0f));
        if (view != null) view.FieldOfView = fieldOfView + speedFieldOfView * MathX.Clamp01(target.currentSpeed / 500f);
    }
}
