using System.Collections;
using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Game.World;

/// <summary>A sliding door that rises to its open height and sinks back to its closed one.</summary>
public sealed class GateDoor : Behaviour
{
    /// <summary>Local heights of the closed and the open door.</summary>
    public float closedValue = 0f, openValue = 4f;
    /// <summary>Units per second.</summary>
    public float speed = 3f;

    // A new command replaces the motion under way: an opening and a closing at once would hold the door still.
    public void OpenDoor()
    {
        StopAllRoutines();
        StartRoutine(Open());
    }

    public void CloseDoor()
    {
        StopAllRoutines();
        StartRoutine(Close());
    }

    IEnumerator Open()
    {
        while (Transform.LocalPosition.Y < openValue)
        {
            SetHeight(Transform.LocalPosition.Y + Time.DeltaTime * speed);
            yield return null;
        }
        SetHeight(openValue);
    }

    IEnumerator Close()
    {
        while (Transform.LocalPosition.Y > closedValue)
        {
            SetHeight(Transform.LocalPosition.Y - Time.DeltaTime * speed);
            yield return null;
        }
        SetHeight(closedValue);
    }

    void SetHeight(float y)
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
