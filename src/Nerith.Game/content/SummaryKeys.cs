using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Game.Content;

/// <summary>On the session summary: a confirming key or pad button does what its one button does (continue, or quit).</summary>
public sealed class SummaryKeys : Behaviour
{
    static readonly Key[] Keys = [Key.Enter, Key.Space, Key.Escape];
    static readonly PadButton[] PadButtons = [PadButton.South, PadButton.Start];

    public Button? button;

    protected override void Update()
    {
        if (button != null && Confirmed(Runtime.Input)) button.Click();
    }

    static bool Confirmed(InputState input)
    {
        foreach (Key key in Keys)
            if (input.GetKeyDown(key)) return true;
        foreach (PadButton pad in PadButtons)
            if (input.GetPadButtonDown(pad)) return true;
        return false;
    }
}
