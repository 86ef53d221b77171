using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// The rebinding page: a row per action with its key and its pad button. Choosing one waits for the next
/// key (or pad button) pressed and binds it; Esc stops waiting. A control bound to two actions that can be
/// used at once is shown in the warning colour, with what it also does.
/// </summary>
public sealed class Rebinding : Behaviour
{
    const string WaitKey = "PRESS A KEY", WaitPad = "PRESS A BUTTON";

    public Text[] keyLabels = [];
    public Text[] padLabels = [];
    public Text? conflictText;
    /// <summary>The page's navigator: it must not take the key being bound.</summary>
    public FocusNavigator? navigator;
    public Colour ink = Colour.White, warning = new(1f, 0.55f, 0.1f);

    GameAction waitingFor = GameAction.Count;
    bool waitingForPad;
    long waitFrom;
    int seenVersion = -1;
    ControlBindings? bindings;

    ControlBindings Bindings => bindings ??= ControlBindings.For(Runtime);

    public bool Waiting => waitingFor != GameAction.Count;

    public void WaitForKey(GameAction action) => Wait(action, false);
    public void WaitForPad(GameAction action) => Wait(action, true);

    public void ResetToDefaults()
    {
        Stop();
        Bindings.ResetToDefaults();
        Show();
    }

    void Wait(GameAction action, bool pad)
    {
        Stop();
        (waitingFor, waitingForPad, waitFrom) = (action, pad, Runtime.Time.FrameCount);
        Bindings.Capturing = true;
        Text label = (pad ? padLabels : keyLabels)[(int)action];
        label.Value = pad ? WaitPad : WaitKey;
        label.Colour = ink;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (Waiting && navigator != null) navigator.HoldUntilFrame = Runtime.Time.FrameCount + 1;
        if (Waiting && Runtime.Time.FrameCount > waitFrom) Listen(Runtime.Input);
        if (Bindings.Version != seenVersion) Show();
    }

    // The press that chose the row is not taken for the binding: listening starts the frame after.
    void Listen(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            Stop();
            Show();
            return;
        }
        if (waitingForPad)
        {
            for (var b = (PadButton)0; b < PadButton.Count; b++)
            {
                if (!input.GetPadButtonDown(b)) continue;
                Bindings.BindPad(waitingFor, b);
                Stop();
                Show();
                return;
            }
            return;
        }
        for (Key k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            Bindings.BindKey(waitingFor, k);
            // The same key again changes no binding, but the row must stop saying it waits.
            Stop();
            Show();
            return;
        }
    }

    void Stop()
    {
        waitingFor = GameAction.Count;
        if (bindings != null) bindings.Capturing = false;
    }

    void Show()
    {
        ControlBindings keys = Bindings;
        seenVersion = keys.Version;
        string conflicts = "";
        for (int i = 0; i < keyLabels.Length && i < (int)GameAction.Count; i++)
        {
            var action = (GameAction)i;
            if (Waiting && action == waitingFor) continue;
            GameAction other = keys.ConflictOf(action);
            bool keyShared = other != GameAction.Count && keys.KeyOf(other) == keys.KeyOf(action);
            bool padShared = other != GameAction.Count && keys.PadOf(other) == keys.PadOf(action) && keys.PadOf(action) != ControlBindings.NoPadButton;
            keyLabels[i].Value = keys.KeyText(action);
            keyLabels[i].Colour = keyShared ? warning : ink;
            padLabels[i].Value = keys.PadText(action);
            padLabels[i].Colour = padShared ? warning : ink;
            if (other != GameAction.Count && conflicts.Length == 0)
                conflicts = (keyShared ? keys.KeyText(action) : keys.PadText(action)) + " DOES BOTH: "
                    + ControlBindings.Defaults[i].label.ToUpperInvariant() + " AND " + ControlBindings.Defaults[(int)other].label.ToUpperInvariant();
        }
        if (conflictText != null) conflictText.Value = conflicts;
    }
}
