using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Game.Items;

namespace Nerith.Game.World;

/// <summary>A drone wreck that can be used once; then its beam and glow go out and it shows its spent model.</summary>
public sealed class DroneCollectable : InteractionObject
{
    public SceneObject? beam;
    public SceneObject? particles;
    public SceneObject? modelActive;
    public SceneObject? modelDeactivated;
    public AudioSource? sfx;

    public override void Activate()
    {
        beam?.SetActive(false);
        particles?.SetActive(false);
        modelActive?.SetActive(false);
        modelDeactivated?.SetActive(true);
        sfx?.Play();
    }
}
