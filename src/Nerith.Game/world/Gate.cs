using Nerith.Engine.Core;

namespace Nerith.Game.World;

/// <summary>A pair of sliding doors moved together.</summary>
public sealed class Gate : Behaviour
{
    public GateDoor? door1, door2;

    public void Open()
    {
        door1?.OpenDoor();
        door2?.OpenDoor();
    }

    public void Close()
    {
        door1?.CloseDoor();
        door2?.CloseDoor();
    }
}
