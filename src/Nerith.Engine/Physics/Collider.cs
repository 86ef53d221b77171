using Nerith.Engine.Core;

namespace Nerith.Engine.Physics;

public abstract class Collider : Component
{
}
