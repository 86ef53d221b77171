namespace Nerith.Game.Core;

/// <summary>The actions a key or pad button can be bound to, in the order the rebinding page lists them.</summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight,
    Use, Inventory, Pause, Dismount, RechargeSuit, RechargeBike, Fire, Boost, AnswerDialog, Map, MapZoom, Help, Fullscreen, Screenshot, ScreenEffects,
    Count,
}
