/*
 * Update measures the distance to the player, picks a state from it, and swaps the child model
 * only when that state differs from lastLodState. Both states begin as Hidden, so nothing is
 * instantiated until a nearer one is chosen. activeVisual keeps the current instance, which is
 * destroyed before the next is made.
 */
using System.Numerics;
using Nerith.Engine.Core;

namespace Nerith.Game.Effects;

/// <summary>Shows a detailed model near the player, a simple one further out, and nothing beyond.</summary>
public sealed class LodSwitch : Behaviour
{
    public enum LodState { Lod0 = 0, Lod1 = 1, Hidden = 2 }

    public Transform? player;
    public Template? visual0;
    public Template? visual1;
    public SceneObject? activeVisual;
    public float distanceToLod1;
    public float distanceToHide;
    public LodState lodState = LodState.Hidden;
    public LodState lastLodState = LodState.Hidden;

    protected override void Start() => player = Runtime.FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        if (player == null) return;
        float d = Vector3.Distance(player.Position, Transform.Position);
        // Both limits are exclusive and the nearer is tested first: with limits 50 and 200, a
        // distance of 50 gives Lod1 and 200 gives Hidden.
        lodState = d < distanceToLod1 ? LodState.Lod0 : d < distanceToHide ? LodState.Lod1 : LodState.Hidden;
        if (lodState == lastLodState) return;

        if (activeVisual != null)
        {
            Destroy(activeVisual);
            activeVisual = null;
        }
        Template? template = lodState switch { LodState.Lod0 => visual0, LodState.Lod1 => visual1, _ => null };
        if (template != null)
        {
            // Upright in the world whatever the holder's turn: the models are authored unrotated.
            activeVisual = Runtime.Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
            activeVisual.Transform.LocalPosition = Vector3.Zero;
        }
        lastLodState = lodState;
    }
}
