using System.Globalization;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Game.Bike;

/// <summary>Softens a camera's vertical jolts: its local height eases towards the height change of each frame.</summary>
public sealed class SmoothCamera : Behaviour
{
    public Vector3 lastPos;
    public Vector3 curPos;
    public float velocity;

    protected override void Start() => lastPos = Transform.Position;

    protected override void Update()
    {
        curPos = Transform.Position;
        float d = curPos.Y - lastPos.Y;
        // A tuning aid for the cameras that carry it; none of the shipped rigs does.
        Log.Info(d.ToString(CultureInfo.InvariantCulture));
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, MathX.CriticalDamp(0f, d, ref velocity, 0.1f, Time.DeltaTime), local.Z);
        lastPos = curPos;
    }
}
