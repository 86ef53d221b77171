using Nerith.Engine.Core;

namespace Nerith.Game.Bike;

/// <summary>Marks a place for the debug state display: within <see cref="locationDistance"/> the player counts as there.</summary>
public sealed class Location : Component
{
    public State.LocationStates location;
    public float locationDistance;
}
