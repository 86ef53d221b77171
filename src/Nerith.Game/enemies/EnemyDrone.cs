/*
 * Watches the boosting flag of the DroneMovement on the same object and recolours the trail when
 * it changes; it also passes EnemyBase's hit message on to that movement.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Enemies;

/// <summary>Colours a drone's trail violet while it cruises and magenta while it boosts.</summary>
public sealed class EnemyDrone : Behaviour
{
    public DroneMovement? astar;
    public ParticleSystem? trailParticles;
    public bool boostingColorOn;
    public Colour normalColor = new(0.36078432f, 0f, 0.8980392f, 1f);
    public Colour boostColor = new(0.8980392f, 0f, 0.6666667f, 1f);

    protected override void OnCreate()
    {
        astar = GetComponent<DroneMovement>();
        if (trailParticles != null) trailParticles.StartColour = normalColor;
    }

    protected override void Update()
    {
        if (astar == null || trailParticles == null) return;
        // boostingColorOn remembers the colour last set, so it is written only on a change. The
        // flag stays up until the speed is back at base, so the boost colour also covers the
        // slowing down.
        if (astar.boosting && !boostingColorOn)
        {
            trailParticles.StartColour = boostColor;
            boostingColorOn = true;
        }
        else if (!astar.boosting && boostingColorOn)
        {
            trailParticles.StartColour = normalColor;
            boostingColorOn = false;
        }
    }

    /// <summary>
    /// Only a chance of a boost: ChangeSpeed rolls against the director's odds.
    /// </summary>
    public void WasDamaged() => astar?.ChangeSpeed();

    public void WasDestroyed() { }
}
