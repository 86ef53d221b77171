/*
 * Turns positions in the scene into icons on the HUD canvas, working on images, labels and targets
 * that it reads from the UIManager passed in. UIManager calls FindRings from its OnCreate and
 * Place from OnGui, once it has both a camera and a player manager. Place splits the icons by the
 * player's location, so the home and bike icons are switched off in the base and the station icons
 * out in the world. The only state kept between calls is the three ring animations.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// The icons over the way home and the parked bike out in the world, and over the three stations in
/// the base; each shows only beyond its own distance, and a station's only while its station is on.
/// </summary>
public sealed class WaypointIcons(UIManager ui)
{
    /// <summary>
    /// Compared with the same unrounded distance that the labels print as metres: 100 from both,
    /// the bike is past its 30 but home is still within its 150.
    /// </summary>
    const float HomeIconDistance = 150f;
    const float BikeIconDistance = 30f;
    const float StationIconDistance = 5f;

    RingAnim? generatorRing, stationRing, constructorRing;

    /// <summary>Finds the rings' pulses once the HUD builder has made them.</summary>
    public void FindRings()
    {
        // Looked up once and kept, so the ring images must be set before this runs. A missing
        // image or animation leaves null, which PlaceStationIcon allows for.
        generatorRing = ui.baseGeneratorRingIcon?.GetComponent<RingAnim>();
        stationRing = ui.baseStationRingIcon?.GetComponent<RingAnim>();
        constructorRing = ui.baseConstructorRingIcon?.GetComponent<RingAnim>();
    }

    public void Place(Camera cam, PlayerManager player)
    {
        Vector3 camPos = cam.Transform.Position;
        bool inWorld = player.curPlayerLocation == PlayerManager.PlayerLocation.World;
        PlaceWorldIcon(cam, ui.homeIcon, ui.homeDistance, ui.homeIconPos, camPos, inWorld, HomeIconDistance, false);
        PlaceWorldIcon(cam, ui.bikeIcon, ui.bikeDistance, ui.bike, camPos, inWorld, BikeIconDistance, ui.IsMounted);

        // Disabled input hides the station icons only; the home and bike icons do not depend on
        // it.
        bool inBase = player.curPlayerLocation == PlayerManager.PlayerLocation.Base && !Director.disabledInput;
        PlaceStationIcon(cam, ui.baseGeneratorIcon, ui.baseGeneratorRingIcon, generatorRing, ui.baseGeneratorIconPos, camPos, inBase && !Director.generatorDisabled);
        PlaceStationIcon(cam, ui.baseStationIcon, ui.baseStationRingIcon, stationRing, ui.baseStationPos, camPos, inBase && !Director.stationDisabled);
        PlaceStationIcon(cam, ui.baseConstructorIcon, ui.baseConstructorRingIcon, constructorRing, ui.baseConstructorPos, camPos, inBase && !Director.constructorDisabled);
    }

    void PlaceWorldIcon(Camera cam, Image? icon, Text? label, Transform? target, Vector3 camPos, bool active, float distanceToShow, bool stateOverride)
    {
        // Without a target the icon keeps whatever state it had; it is not hidden.
        if (icon == null || target == null) return;
        float distance = Vector3.Distance(camPos, target.Position);
        if (active)
        {
            IconPlacement.Place(icon, label, cam, target.Position, ui.Runtime.Widgets.ScreenSize, ui.white, ui.transparent);
            IconPlacement.ShowBeyond(icon, label, distance, distanceToShow, stateOverride);
        }
        else
        {
            icon.Enabled = false;
            if (label != null) label.Enabled = false;
        }
        // Written even while the label is hidden, which is why the distance is measured before the
        // active check. 42.4 reads as 42.
        if (label != null) label.Value = HudNumbers.Metres(MathX.RoundToInt(distance));
    }

    void PlaceStationIcon(Camera cam, Image? icon, Image? ring, RingAnim? ringAnim, Transform? target, Vector3 camPos, bool active)
    {
        if (icon == null || target == null) return;
        if (!active)
        {
            icon.Enabled = false;
            if (ring != null) ring.Enabled = false;
            return;
        }
        float distance = Vector3.Distance(camPos, target.Position);
        Vector2 screen = ui.Runtime.Widgets.ScreenSize;
        IconPlacement.Place(icon, null, cam, target.Position, screen, ui.white, ui.transparent);
        IconPlacement.ShowBeyond(icon, null, distance, StationIconDistance, false);
        // A ring that is off stays off here, including one switched off by the inactive branch
        // above, so enabling it is up to code outside this class.
        if (ring == null || !ring.Enabled) return;
        // The ring keeps the alpha its own pulse gave it this frame while its station is in view.
        bool behind = IconPlacement.Place(ring, null, cam, target.Position, screen, ring.Colour, ui.transparent);
        IconPlacement.ShowBeyond(ring, null, distance, StationIconDistance, false);
        // Only ever pauses; nothing in this class resumes the pulse.
        if (behind && ringAnim != null) ringAnim.paused = true;
    }
}
