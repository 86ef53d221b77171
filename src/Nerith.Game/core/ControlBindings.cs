using System.Runtime.CompilerServices;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Storage;

namespace Nerith.Game.Core;

/// <summary>
/// Which key (and second key) and which pad button do each action, as the player bound them: the one
/// place every key read, key hint and help line asks. Each binding is stored under "Key." or "Pad." and
/// the action's name, as the number of the key or button; a missing or unknown number is the default.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>
    /// An action's name on the rebinding page and in the help, and its default controls; where no pad button
    /// does it (<see cref="NoPadButton"/>), what the pad column says instead.
    /// </summary>
    public readonly record struct Binding(string label, Key key, Key secondKey, PadButton pad, string noPad = "LEFT STICK");

    public const PadButton NoPadButton = PadButton.Count;

    public static readonly Binding[] Defaults =
    [
        new("Walk forward / throttle", Key.W, Key.Up, NoPadButton),
        new("Walk back / brake", Key.S, Key.Down, NoPadButton),
        new("Walk left / steer left", Key.A, Key.Left, NoPadButton),
        new("Walk right / steer right", Key.D, Key.Right, NoPadButton),
        new("Use / hold to use", Key.E, Key.None, PadButton.South),
        new("Inventory", Key.Tab, Key.I, PadButton.North),
        new("Pause / back", Key.Escape, Key.None, PadButton.Start),
        new("Dismount", Key.X, Key.None, PadButton.East),
        new("Recharge suit (hold)", Key.Alpha1, Key.None, PadButton.DpadLeft),
        new("Recharge bike (hold)", Key.Alpha2, Key.None, PadButton.DpadRight),
        new("Fire", Key.Space, Key.None, PadButton.West),
        new("Boost", Key.LeftShift, Key.None, PadButton.RightBumper),
        new("Answer a tutorial dialog", Key.Enter, Key.None, PadButton.South),
        new("Map", Key.M, Key.None, PadButton.Select),
        new("Map zoom", Key.Z, Key.None, PadButton.West),
        new("Help overlay", Key.F1, Key.None, PadButton.DpadUp),
        new("Fullscreen", Key.F11, Key.None, PadButton.RightStick),
        new("Screenshot", Key.F12, Key.None, PadButton.DpadDown),
        new("Screen effects (--dev)", Key.F9, Key.None, NoPadButton, "\u2014"),
    ];

    /// <summary>
    /// Pairs that may share a control: a tutorial dialog holds the game while it waits for its answer, and the
    /// map's zoom acts only while the map covers the screen (its pad button is the fire button's).
    /// </summary>
    static bool MayShare(GameAction a, GameAction b) =>
        (a, b) is (GameAction.Use, GameAction.AnswerDialog) or (GameAction.AnswerDialog, GameAction.Use)
            or (GameAction.MapZoom, GameAction.Fire) or (GameAction.Fire, GameAction.MapZoom);

    static readonly string[] keyNames = Names("Key.");
    static readonly string[] padNames = Names("Pad.");
    static readonly ConditionalWeakTable<Runtime, ControlBindings> perRuntime = new();

    readonly PreferenceStore prefs;
    readonly InputState input;
    readonly Key[] keys = new Key[(int)GameAction.Count];
    readonly PadButton[] pads = new PadButton[(int)GameAction.Count];
    long seenChanges = -1;
    int version;

    ControlBindings(Runtime runtime)
    {
        prefs = runtime.Prefs;
        input = runtime.Input;
        Fresh();
    }

    /// <summary>The bindings of a game's stored preferences; the walking keys reach the game's input at once.</summary>
    public static ControlBindings For(Runtime runtime) => perRuntime.GetValue(runtime, r => new ControlBindings(r));

    /// <summary>Counts the changes of any binding, so what shows them is written again only then (other preferences change often).</summary>
    public int Version
    {
        get
        {
            Fresh();
            return version;
        }
    }

    /// <summary>Set while the rebinding page waits for a key or button: nothing else acts on it.</summary>
    public bool Capturing { get; set; }

    public Key KeyOf(GameAction action) => Fresh().keys[(int)action];
    public Key SecondKeyOf(GameAction action) => Fresh().keys[(int)action] == Defaults[(int)action].key ? Defaults[(int)action].secondKey : Key.None;
    public PadButton PadOf(GameAction action) => Fresh().pads[(int)action];

    public bool Pressed(InputState input, GameAction action) =>
        !Capturing && (input.GetKeyDown(KeyOf(action)) || input.GetKeyDown(SecondKeyOf(action)) || PadDown(input, PadOf(action)));

    public bool Released(InputState input, GameAction action) =>
        input.GetKeyUp(KeyOf(action)) || input.GetKeyUp(SecondKeyOf(action)) || (PadOf(action) != NoPadButton && input.GetPadButtonUp(PadOf(action)));

    static bool PadDown(InputState input, PadButton pad) => pad != NoPadButton && input.GetPadButtonDown(pad);

    public bool KeyPressed(InputState input, GameAction action) => !Capturing && (input.GetKeyDown(KeyOf(action)) || input.GetKeyDown(SecondKeyOf(action)));
    public bool KeyReleased(InputState input, GameAction action) => input.GetKeyUp(KeyOf(action)) || input.GetKeyUp(SecondKeyOf(action));
    public bool KeyHeld(InputState input, GameAction action) => input.GetKey(KeyOf(action)) || input.GetKey(SecondKeyOf(action));

    public void BindKey(GameAction action, Key key) => prefs.SetInt(keyNames[(int)action], (int)key);
    /// <summary>Binds a pad button; the stick's actions keep their stick.</summary>
    public void BindPad(GameAction action, PadButton pad)
    {
        if (Defaults[(int)action].pad != NoPadButton && pad != NoPadButton) prefs.SetInt(padNames[(int)action], (int)pad);
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            prefs.DeleteKey(keyNames[i]);
            prefs.DeleteKey(padNames[i]);
        }
    }

    /// <summary>Another action, able to be used at the same time, bound to the same key or pad button; Count when none.</summary>
    public GameAction ConflictOf(GameAction action)
    {
        Fresh();
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            var other = (GameAction)i;
            if (other == action || MayShare(action, other)) continue;
            if (keys[i] == keys[(int)action] || (pads[i] == pads[(int)action] && pads[i] != NoPadButton)) return other;
        }
        return GameAction.Count;
    }

    /// <summary>What the screen calls an action's keys ("TAB / I") or pad button ("Y").</summary>
    public string KeyText(GameAction action)
    {
        Key second = SecondKeyOf(action);
        return second == Key.None ? KeyNames.Of(KeyOf(action)) : KeyNames.Of(KeyOf(action)) + " / " + KeyNames.Of(second);
    }

    public string PadText(GameAction action) => PadOf(action) == NoPadButton ? Defaults[(int)action].noPad : Hud.PadButtonNames.Of(PadOf(action));

    /// <summary>The four walking keys as the help lists them ("W A S D / ↑ ← ↓ →").</summary>
    public string MoveText()
    {
        string first = KeyNames.Of(KeyOf(GameAction.MoveForward)) + " " + KeyNames.Of(KeyOf(GameAction.MoveLeft)) + " "
            + KeyNames.Of(KeyOf(GameAction.MoveBack)) + " " + KeyNames.Of(KeyOf(GameAction.MoveRight));
        Key second = SecondKeyOf(GameAction.MoveForward);
        return second == Key.None ? first : first + " / " + KeyNames.Of(second) + " " + KeyNames.Of(SecondKeyOf(GameAction.MoveLeft)) + " "
            + KeyNames.Of(SecondKeyOf(GameAction.MoveBack)) + " " + KeyNames.Of(SecondKeyOf(GameAction.MoveRight));
    }

    ControlBindings Fresh()
    {
        if (prefs.Changes == seenChanges) return this;
        seenChanges = prefs.Changes;
        bool changed = false;
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            int stored = prefs.GetInt(keyNames[i], (int)Defaults[i].key);
            Key key = stored > (int)Key.None && stored < (int)Key.Count ? (Key)stored : Defaults[i].key;
            stored = prefs.GetInt(padNames[i], (int)Defaults[i].pad);
            PadButton pad = Defaults[i].pad != NoPadButton && stored >= 0 && stored < (int)PadButton.Count ? (PadButton)stored : Defaults[i].pad;
            changed |= key != keys[i] || pad != pads[i];
            (keys[i], pads[i]) = (key, pad);
        }
        if (changed) version++;
        input.SetMoveKeys(keys[(int)GameAction.MoveLeft], keys[(int)GameAction.MoveRight], keys[(int)GameAction.MoveBack], keys[(int)GameAction.MoveForward],
            SecondKeyOf(GameAction.MoveLeft), SecondKeyOf(GameAction.MoveRight), SecondKeyOf(GameAction.MoveBack), SecondKeyOf(GameAction.MoveForward));
        return this;
    }

    static string[] Names(string prefix)
    {
        var names = new string[(int)GameAction.Count];
        for (int i = 0; i < names.Length; i++) names[i] = prefix + (GameAction)i;
        return names;
    }
}
