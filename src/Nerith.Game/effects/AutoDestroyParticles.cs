using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Effects;

/// <summary>Removes a one-shot effect once its particle system has run its course.</summary>
public sealed class AutoDestroyParticles : Behaviour
{
    public void AutoDestroy()
    {
        ParticleSystem? particles = GetComponent<ParticleSystem>();
        if (particles == null)
        {
            Log.Warning($"'{Name}' has no particle system to wait for; removing it now");
            Destroy(SceneObject);
            return;
        }
        Destroy(SceneObject, particles.Duration);
    }
}
