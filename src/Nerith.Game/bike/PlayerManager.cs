using Nerith.Engine.Core;

namespace Nerith.Game.Bike;

/// <summary>The player on foot. Its behaviour arrives with the planet-and-player work; the input vocabulary is needed now.</summary>
public sealed class PlayerManager : Behaviour
{
    public enum InputType { Keyboard = 0, Controller = 1, Touch = 2 }
}
