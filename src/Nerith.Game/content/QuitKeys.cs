using Nerith.Engine.Core;
using Nerith.Engine.Input;

namespace Nerith.Game.Content;

/// <summary>On the summary that ends the game: a confirming key does what its QUIT button does.</summary>
public sealed class QuitKeys : Behaviour
{
    static readonly Key[] Keys = [Key.Enter, Key.Space, Key.Escape];
    static readonly PadButton[] PadButtons = [PadButton.South, PadButton.Start];

    protected override void Update()
    {
        InputState input = Runtime.Input;
        foreach (Key key in Keys)
            if (input.GetKeyDown(key)) Runtime.RequestQuit();
        foreach (PadButton button in PadButtons)
            if (input.GetPadButtonDown(button)) Runtime.RequestQuit();
    }
}
