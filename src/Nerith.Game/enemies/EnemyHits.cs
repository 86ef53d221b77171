using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Enemies;

/// <summary>
/// What every enemy shows and leaves when it is hit and when it goes, whichever health it keeps: the spark
/// and a hit sound at a slightly different pitch each time; shot down, a Holographic Conductor (when drops are
/// on) and the burst; and then the enemy manager takes it off its list.
/// </summary>
public static class EnemyHits
{
    const float MinHitPitch = 0.8f, MaxHitPitch = 1.2f;

    public static void PlayHit(ParticleSystem? sparks, AudioSource? sound, RandomSource random)
    {
        sparks?.Play();
        if (sound == null) return;
        sound.Pitch = random.Range(MinHitPitch, MaxHitPitch);
        sound.Play();
    }

    /// <summary>Shot down: a drop and a burst; destroyed by itself: neither.</summary>
    public static void Remove(Behaviour enemy, int index, bool wasAutoDestruct, bool dropEnabled, Template? burst,
        EnemyManager? enemies, ResourceManager? resources, GeneralDataManager? data)
    {
        Runtime runtime = enemy.Runtime;
        Transform at = enemy.Transform;
        if (!wasAutoDestruct)
        {
            if (dropEnabled) ConductorDrop.Create(runtime, at.Position, resources, data, enemy);
            if (burst != null) runtime.Instantiate(burst, at.Position, Quaternion.Identity, at.Parent);
        }
        if (enemies != null) enemies.DestroyEnemy(index, wasAutoDestruct);
        else runtime.Destroy(enemy.SceneObject);
    }
}
