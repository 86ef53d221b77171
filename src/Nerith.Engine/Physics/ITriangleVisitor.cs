namespace Nerith.Engine.Physics;

/// <summary>Receives world-space triangles of a mesh or terrain near a query; true stops the walk.</summary>
internal interface ITriangleVisitor
{
    bool Visit(in Triangle triangle);
}
