using System.Numerics;

namespace Nerith.Engine.UI;

/// <summary>A corner of an image's triangles: position in the widget's local space, texture coordinate with v up.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
