using System.Numerics;

namespace Nerith.Game.Enemies;

/// <summary>Something that removes itself once it is old enough and far enough from the player.</summary>
public interface ISelfDestruct
{
    /// <summary>Seconds lived.</summary>
    float SelfDestructTimer { get; set; }

    /// <summary>Age after which self-destruct is allowed.</summary>
    float TimeToSelfDestrcut { get; }

    /// <summary>Least distance from the player at which self-destruct is allowed.</summary>
    float RangeToDestruct { get; }

    /// <summary>The self-destruct test, run every frame.</summary>
    void SelfDestruct(Vector3 myPos, Vector3 playerPos);
}
