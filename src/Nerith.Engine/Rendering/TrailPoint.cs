using System.Numerics;

namespace Nerith.Engine.Rendering;

/// <summary>A point a trail passed through, in the trail's simulation frame, and the game time it was laid.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
