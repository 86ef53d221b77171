using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Items;

/// <summary>
/// Owns the one on-screen interaction button: shows it for the object that took the prompt, and turns
/// a tap (on release) or a completed hold into that object's use, with a progress bar while holding.
/// </summary>
public sealed class UIInteractionManager : Behaviour
{
    public UIManager? uiScript;
    public SceneObject? interactionButton;
    public Text? buttonLabel;
    /// <summary>The button's child that says, while the prompt must be held, how to hold it.</summary>
    public const string HoldHintName = "HoldHint";
    /// <summary>Shown with hold prompts only ("Hold E" and the pad's or touch's own wording).</summary>
    public Text? holdHint;
    int holdWordingVersion = -1;
    /// <summary>The object that holds the prompt.</summary>
    public SceneObject? interactionObject;
    public InteractionObject.InteractionType interactionType = InteractionObject.InteractionType.Neutral;
    public bool buttonHolding;
    public bool holdToActivate;
    public float timer;
    public float timeToActivate;
    public string progressTitle = "Scanning Data";

    protected override void OnCreate()
    {
        uiScript = GetComponent<UIManager>();
        if (interactionButton == null)
        {
            Log.Error($"{this}: no interaction button set; prompts cannot be shown");
            return;
        }
        // Press and release of the on-screen button; it lets go by itself when hidden under a finger.
        HoldButton hold = interactionButton.GetComponent<HoldButton>() ?? interactionButton.AddComponent<HoldButton>();
        hold.Pressed += InteractionButtonDown;
        hold.Released += InteractionButtonUp;
        interactionButton.SetActive(false);
    }

    /// <summary>The button is on screen and can be used (hidden with its control set, it cannot).</summary>
    public bool ButtonShown => interactionButton != null && interactionButton.ActiveInHierarchy && interactionObject != null;

    /// <summary>
    /// Shows the prompt for <paramref name="obj"/>, or hides it when <paramref name="show"/> is false and
    /// <paramref name="obj"/> is the one that holds it.
    /// </summary>
    public void ShowInteractionButton(bool show, SceneObject obj, string label, bool HoldToActivate,
        InteractionObject.InteractionType InteractionType, InteractionObject.Interactions interaction, float TimeToActivate)
    {
        if (!show)
        {
            if (obj == interactionObject) interactionButton?.SetActive(false);
            return;
        }
        interactionType = InteractionType;
        timeToActivate = TimeToActivate;
        holdToActivate = HoldToActivate;
        progressTitle = GetTitle(InteractionType);
        if (buttonLabel != null) buttonLabel.Value = label;
        if (holdHint != null)
        {
            holdHint.Enabled = HoldToActivate;
            // Written again only after a rebinding, not each time a prompt shows.
            ControlBindings bindings = ControlBindings.For(Runtime);
            if (HoldToActivate && bindings.Version != holdWordingVersion)
            {
                holdWordingVersion = bindings.Version;
                holdHint.Value = ControlWording.Hold(Director.SimulatorInputType, bindings);
            }
        }
        interactionObject = obj;
        interactionButton?.SetActive(true);
    }

    /// <summary>Pointer pressed on the button (or its key).</summary>
    public void InteractionButtonDown()
    {
        // A press with no prompt on screen would take control away and later use a prompt the player cannot see.
        if (!ButtonShown) return;
        buttonHolding = true;
        Director.disabledInput = true;
    }

    /// <summary>Pointer released: a tap prompt is used now; a hold released early is abandoned.</summary>
    public void InteractionButtonUp()
    {
        if (!buttonHolding) return;
        Director.disabledInput = false;
        buttonHolding = false;
        timer = 0f;
        if (holdToActivate || !ButtonShown) uiScript?.HideResourceProgress();
        else Activate();
    }

    protected override void Update()
    {
        if (!holdToActivate || !buttonHolding) return;
        timer += Time.DeltaTime;
        uiScript?.SetResourceProgress(progressTitle, timer, timeToActivate);
        if (timer < timeToActivate) return;
        uiScript?.HideResourceProgress();
        Director.disabledInput = false;
        Activate();
    }

    /// <summary>Uses the object that holds the prompt and hides the button.</summary>
    public void Activate()
    {
        timer = 0f;
        buttonHolding = false;
        InteractionObject? target = interactionObject?.GetComponent<InteractionObject>();
        if (target != null) target.Activate();
        else Log.Warning($"{this}: the prompt's object '{interactionObject}' has no interaction; nothing to use");
        interactionButton?.SetActive(false);
    }

    public static string GetTitle(InteractionObject.InteractionType type) => type switch
    {
        InteractionObject.InteractionType.Blueprint => "Scanning Data",
        InteractionObject.InteractionType.Mineral => "Decomposing Mineral",
        _ => "Progress",
    };
}
