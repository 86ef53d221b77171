using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Bike;

/// <summary>Circles a camera about a centre object at a fixed distance and height, always looking at it.</summary>
public sealed class CameraOrbit : Behaviour
{
    public SceneObject? centerObj;
    /// <summary>Degrees per second about the world up axis.</summary>
    public float speed = 10f;
    public float distance = 50f;
    /// <summary>Absolute height of the camera.</summary>
    public float cameraHeight = 10f;

    protected override void Start()
    {
        if (centerObj == null) Log.Warning($"{this}: no centre object; the camera stays put");
    }

    protected override void LateUpdate()
    {
        if (centerObj == null) return;
        Vector3 center = centerObj.Transform.Position;
        Transform.RotateAround(center, Vector3.UnitY, Time.DeltaTime * speed);
        Transform.LookAt(center);
        Vector3 offset = Transform.Position - center;
        offset.Y = 0f;
        if (offset.LengthSquared() < 1e-12f) return;
        Vector3 placed = center + Vector3.Normalize(offset) * distance;
        Transform.Position = new Vector3(placed.X, cameraHeight, placed.Z);
    }
}
