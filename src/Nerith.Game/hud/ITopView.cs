using System.Numerics;

namespace Nerith.Game.Hud;

/// <summary>The ground seen from straight above, for the session summary's route.</summary>
public interface ITopView
{
    /// <summary>
    /// A square <paramref name="span"/> metres wide about <paramref name="centre"/> (x, z in the world
    /// root's frame), as <paramref name="size"/> × <paramref name="size"/> RGBA pixels, north at the top.
    /// </summary>
    byte[] Paint(Vector2 centre, float span, int size);
}
