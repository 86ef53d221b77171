using System.Numerics;

namespace Nerith.Engine.UI;

/// <summary>One laid-out line of a <see cref="Text"/>: the characters Value[Start..Start+Length).</summary>
/// <param name="TopLeft">Left end of the line box's top edge, in the widget's local space (canvas units).</param>
/// <param name="Width">Width without trailing spaces, in canvas units.</param>
public readonly record struct TextLine(int Start, int Length, Vector2 TopLeft, float Width);
