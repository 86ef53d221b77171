using Nerith.Engine.Core;

namespace Nerith.Game.World;

/// <summary>Marks an object as one of the generator's charge cells, so the scene can find them by type.</summary>
public sealed class GeneratorCharge : Behaviour
{
}
