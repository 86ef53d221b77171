using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Hud;

namespace Nerith.Game.Content;

/// <summary>
/// What the HUD builder made that other parts of the scene hook into: the wired HUD controller, the
/// canvas, the touch controls whose actions belong to the player and the bike, and the pause menu's
/// switches whose settings belong to the sound and the menus.
/// </summary>
public sealed record HudReferences(
    UIManager UI,
    Canvas Canvas,
    SceneObject Menus,
    SceneObject InteractionButton,
    Text InteractionLabel,
    HoldButton InteractionHold,
    HoldButton FireThrottle,
    HoldButton Brake,
    HoldButton Boost,
    Button Dismount,
    SceneObject JoystickVisualWalk,
    SceneObject JoystickVisualLook,
    SceneObject JoystickVisualSteer,
    Slider Sensitivity,
    Button MusicSwitch,
    Text MusicLabel,
    Button FpsSwitch,
    Text FpsLabel,
    Text FpsCounter,
    SceneObject HelpOverlay,
    HoldButton RechargeSuit,
    HoldButton RechargeBike);
