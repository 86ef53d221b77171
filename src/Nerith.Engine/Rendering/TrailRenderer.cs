using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>
/// A ribbon left behind the object: a point is laid whenever it has moved <see cref="MinVertexDistance"/>,
/// and points older than <see cref="Time"/> seconds fall off. Width and colour go from the start values at the
/// object to the end values at the oldest point. Points live in the root frame (see <see cref="SimulationToWorld"/>).
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Points kept at most; the oldest goes first when a fast mover lays more.</summary>
    public const int MaxPoints = 256;

    readonly TrailPoint[] points = new TrailPoint[MaxPoints];
    int count;

    /// <summary>Seconds a point lasts.</summary>
    public new float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public Colour StartColour { get; set; } = Colour.White;
    public Colour EndColour { get; set; } = Colour.White.WithAlpha(0f);

    /// <summary>Distance the object moves before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>The laid points, oldest first; the object's own position is the live head after the last.</summary>
    public ReadOnlySpan<TrailPoint> Points => points.AsSpan(0, count);
    public int PointCount => count;

    /// <summary>From the frame the points are kept in to the world, for drawing.</summary>
    public Matrix4x4 SimulationToWorld => RootFrame.ToWorld(Transform);

    /// <summary>Where the head of the trail is now, in the simulation frame.</summary>
    public Vector3 Head => Vector3.Transform(Transform.Position, RootFrame.FromWorld(Transform));

    /// <summary>0 at the head, 1 for a point about to fall off.</summary>
    public float NormalisedAge(in TrailPoint point) =>
        Time > 0f ? Math.Clamp((Runtime.Time.GameTime - point.Time) / Time, 0f, 1f) : 1f;

    public float WidthAt(float normalisedAge) => MathX.LerpUnclamped(StartWidth, EndWidth, normalisedAge);
    public Colour ColourAt(float normalisedAge) => Colour.Lerp(StartColour, EndColour, normalisedAge);

    /// <summary>Forgets every point (after a teleport, so no streak is drawn across the jump).</summary>
    public void Clear() => count = 0;

    protected override void OnEnable()
    {
        Clear();
        Runtime.Tracked<TrailRenderer>().Add(this);
    }

    protected override void OnDisable() => Runtime.Tracked<TrailRenderer>().Remove(this);

    protected internal override void LateUpdate()
    {
        float now = Runtime.Time.GameTime;
        int expired = 0;
        while (expired < count && now - points[expired].Time >= Time) expired++;
        Drop(expired);

        Vector3 head = Head;
        float spacing = MathF.Max(MinVertexDistance, 1e-4f);
        if (count > 0 && Vector3.DistanceSquared(points[count - 1].Position, head) < spacing * spacing) return;
        if (count == MaxPoints) Drop(1);
        points[count++] = new TrailPoint(head, now);
    }

    void Drop(int oldest)
    {
        if (oldest <= 0) return;
        count -= oldest;
        Array.Copy(points, oldest, points, 0, count);
    }
}
