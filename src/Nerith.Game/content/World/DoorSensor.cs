using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;
using Nerith.Game.World;

namespace Nerith.Game.Content.World;

/// <summary>
/// A trigger volume across a doorway: the door pair opens while anything with a body (the walker, the
/// bike's wheels) is inside and closes once the last one has left.
/// </summary>
public sealed class DoorSensor : Behaviour
{
    public Gate? gate;
    public int inside;

    protected override void Start()
    {
        if (gate == null) Log.Warning($"{this}: no door pair set; the doorway never opens");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedBody == null) return;
        if (inside++ == 0) gate?.Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.AttachedBody == null || inside == 0) return;
        if (--inside == 0) gate?.Close();
    }
}
