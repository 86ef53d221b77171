/*
 * Start schedules Fire by name, first after 0.2 s and then every interval seconds; each call
 * places a copy of burst with this object's position and rotation.
 */
using Nerith.Engine.Core;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>Development-scene helper: fires a self-removing effect every few seconds.</summary>
public sealed class BurstSpawner : Behaviour
{
    public Template? burst;
    public float interval = 2f;

    protected override void Start() => InvokeRepeating(nameof(Fire), 0.2f, interval);

    void Fire()
    {
        if (burst == null) return;
        SceneObject effect = Runtime.Instantiate(burst, Transform.Position, Transform.Rotation);
        // A copy without this component is left in the scene.
        effect.GetComponent<AutoDestroyParticles>()?.AutoDestroy();
    }
}
