namespace Nerith.Engine.Physics;

/// <summary>Collects the colliders whose boxes a query box reaches, for the caller to test after the walk.</summary>
internal struct GatherVisitor(List<Collider> into, QueryFilter filter) : ILeafBoxVisitor
{
    public readonly bool Visit(Collider collider)
    {
        if (filter.Accepts(collider)) into.Add(collider);
        return false;
    }
}
