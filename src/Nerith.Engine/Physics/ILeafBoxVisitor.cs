namespace Nerith.Engine.Physics;

/// <summary>What a tree box walk asks of each leaf it reaches: true stops the walk.</summary>
internal interface ILeafBoxVisitor
{
    bool Visit(Collider collider);
}
