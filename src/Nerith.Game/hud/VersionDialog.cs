using Nerith.Engine.Core;
using Nerith.Game.Services;

namespace Nerith.Game.Hud;

/// <summary>The dialog that asks for an update: its button opens the game's store page.</summary>
public sealed class VersionDialog : Behaviour
{
    public void GoToStore() => Runtime.Links.Open(StoreLink.Address);
}
