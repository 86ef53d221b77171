/*
 * Tests a collider's layer bit, trigger flag and static flag together; mask 5 lets through layers
 * 0 and 2.
 */
namespace Nerith.Engine.Physics;

/// <summary>Which colliders a query may report.</summary>
internal readonly struct QueryFilter(int layerMask, bool hitTriggers, bool staticOnly = false)
{
    public uint Layers => (uint)layerMask;

    public bool Accepts(Collider c) =>
        ((layerMask >> c.SceneObject.Layer) & 1) != 0 && (hitTriggers || !c.IsTrigger) && (!staticOnly || c.IsStatic);
}
