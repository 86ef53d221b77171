namespace Nerith.Engine.Physics;

/// <summary>What a tree ray walk asks of each leaf it reaches: its new maximum distance.</summary>
internal interface ILeafRayVisitor
{
    float Visit(Collider collider, float maxT);
}
