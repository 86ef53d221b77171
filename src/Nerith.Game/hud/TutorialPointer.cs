using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// The tutorial's pointer to what the lesson wants: a green marker with its distance over the target
/// while it is near and in view, and an arrow at the screen's edge, turned towards it, otherwise.
/// </summary>
public sealed class TutorialPointer(UIManager ui)
{
    const float TutorialIconDistance = 600f;
    // How far inside the screen's edge the edge arrow stays, and how far its distance sits from the arrow's tip, in canvas units.
    const float EdgeInset = 130f;
    const float EdgeLabelOffset = 80f;
    // How far the edge arrow's middle stays off the HUD's panels and buttons: half the arrow at the top of its pulse.
    public const float EdgeClearance = 64f;

    readonly NeededResourceFinder neededResources = new();
    ResourceManager? resources;
    Rect[] keepClear = [];

    /// <summary>
    /// What the pointer points at now: the lesson's target, the bike while the rider still has to get
    /// on it in the base, the copper or iridium still needed, the base on the way home, or the station a
    /// lesson sends the player to.
    /// </summary>
    public Transform? Target => Director.missionState switch
    {
        MissionLogManager.MissionStates.CrystalArrow => ui.tutorial_CrystalArrowPos,
        MissionLogManager.MissionStates.CollectBP when !ui.IsMounted && ui.playerManager?.curPlayerLocation == PlayerManager.PlayerLocation.Base => ui.bike,
        MissionLogManager.MissionStates.CollectBP => ui.bp_TutoiralIconPos,
        MissionLogManager.MissionStates.CollectResources => neededResources.Safest(ui.Runtime, resources ??= ui.GetComponent<ResourceManager>(),
            ui.inventoryManager, ui.playerCam != null ? ui.playerCam.Transform.Position : Vector3.Zero),
        MissionLogManager.MissionStates.GoingToBase => ui.homeIconPos,
        MissionLogManager.MissionStates.ShootCrystals => ui.tutorial_ShootCrystalPos,
        MissionLogManager.MissionStates.GeneratorOpenWait => ui.baseGeneratorIconPos,
        MissionLogManager.MissionStates.Constructor_BikeSection => ui.baseConstructorPos,
        MissionLogManager.MissionStates.GoToRepairStation => ui.baseStationPos,
        _ => null,
    };

    /// <summary>
    /// What marks the target while it is in view: the green marker, or, for a station, the station's
    /// own icon (the pointer then only adds its edge form).
    /// </summary>
    public Image? Marker => Director.missionState switch
    {
        MissionLogManager.MissionStates.GeneratorOpenWait => ui.baseGeneratorIcon,
        MissionLogManager.MissionStates.Constructor_BikeSection => ui.baseConstructorIcon,
        MissionLogManager.MissionStates.GoToRepairStation => ui.baseStationIcon,
        MissionLogManager.MissionStates.GoingToBase => ui.homeIcon,
        _ => ui.bp_TutorialIcon,
    };

    /// <summary>Where the pointer stands on the screen this frame (when <see cref="Shown"/>).</summary>
    public EdgePointer.Placement Placement { get; private set; }

    /// <summary>The lesson has a target and the pointer to it is on the screen, over the target or at the edge.</summary>
    public bool Shown { get; private set; }

    /// <summary>The straight-line distance to the target shown beside the pointer, in whole metres.</summary>
    public int Distance { get; private set; } = -1;

    public void Place(Camera cam)
    {
        Image? ownIcon = ui.bp_TutorialIcon;
        if (ownIcon == null) return;
        Text? ownLabel = ui.bp_TutorialIconDistance;
        SceneObject? edgeForm = ui.tutorialEdge;
        Transform? target = Director.isTutorial ? Target : null;
        Image? marker = Marker;
        // A menu or dialog over the view (input off) takes the edge form down; the marker is the mission log's.
        if (target == null || marker == null || Director.disabledInput && marker != ownIcon)
        {
            // In the other states the marker is left as it is; only the edge form and the label are this pointer's own.
            Shown = false;
            edgeForm?.SetActive(false);
            if (ownLabel != null) ownLabel.Enabled = false;
            return;
        }
        Vector3 at = target.Position;
        bool ownMarker = marker == ownIcon;
        bool behind = Vector3.Dot(cam.Transform.Forward, at - cam.Transform.Position) < 0f;
        float distance = Vector3.Distance(cam.Transform.Position, at);
        bool near = distance < TutorialIconDistance;
        Vector2 screen = ui.Runtime.Widgets.ScreenSize;
        if (ownMarker)
        {
            IconPlacement.Place(ownIcon, ownLabel, cam, at, screen, ui.green, ui.transparent);
            if (near != ownIcon.Enabled) ownIcon.Enabled = near;
        }

        Vector3 projected = cam.WorldToScreenPoint(at, screen);
        float scale = ui.canvas != null ? ui.canvas.ScaleFactorFor(screen) : 1f;
        EdgePointer.Placement place = EdgePointer.Place(new Vector2(projected.X, projected.Y), behind, screen, EdgeInset * scale, ShownHud(), EdgeClearance * scale);
        bool edge = place.OnEdge || !near;
        Placement = place;
        Shown = true;

        ShowDistance(MathX.RoundToInt(distance));
        if (ownLabel != null) ownLabel.Enabled = ownMarker && !edge;
        if (edgeForm == null) return;
        if (edgeForm.ActiveSelf != edge) edgeForm.SetActive(edge);
        if (edge) PlaceEdgeForm(edgeForm, place);
    }

    /// <summary>The screen rectangles of the HUD's parts on screen now, in a buffer kept from frame to frame.</summary>
    ReadOnlySpan<Rect> ShownHud()
    {
        List<Widget> parts = ui.tutorialKeepClear;
        if (keepClear.Length < parts.Count) keepClear = new Rect[parts.Count];
        int count = 0;
        foreach (Widget part in parts)
            if (part.SceneObject.ActiveInHierarchy) keepClear[count++] = part.ScreenRect;
        return keepClear.AsSpan(0, count);
    }

    void ShowDistance(int metres)
    {
        if (metres == Distance) return;
        Distance = metres;
        string label = HudNumbers.Metres(metres);
        if (ui.bp_TutorialIconDistance != null) ui.bp_TutorialIconDistance.Value = label;
        if (ui.tutorialEdgeDistance != null) ui.tutorialEdgeDistance.Value = label;
    }

    void PlaceEdgeForm(SceneObject edgeForm, EdgePointer.Placement place)
    {
        edgeForm.RequireComponent<Widget>().SetScreenPosition(place.At);
        if (ui.tutorialEdgeArrow != null) ui.tutorialEdgeArrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, place.Angle);
        // The distance sits on the inner side of the arrow, so it stays on the screen.
        if (ui.tutorialEdgeDistance != null)
            ui.tutorialEdgeDistance.RequireComponent<Widget>().AnchoredPosition = -new Vector2(MathF.Cos(place.Angle), MathF.Sin(place.Angle)) * EdgeLabelOffset;
    }
}
