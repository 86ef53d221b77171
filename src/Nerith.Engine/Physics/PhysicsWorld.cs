using Nerith.Engine.Core;

namespace Nerith.Engine.Physics;

/// <summary>Physics queries and the body/trigger step over the runtime's colliders.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt) { _ = runtime; _ = dt; }
}
