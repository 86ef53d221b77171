using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Items;

/// <summary>
/// Something the walking player can use: each frame it checks whether the player is near and looking
/// at it, and if so takes the one interaction prompt. Using the prompt runs <see cref="Activate"/>.
/// </summary>
public class InteractionObject : Behaviour
{
    public enum InteractionType { Neutral = 0, Mineral = 1, Blueprint = 2 }

    /// <summary>Which tutorial gate applies.</summary>
    public enum Interactions { NotSelected = 0, Generator = 1, Constructor = 2, Eva = 3, RepairStation = 4 }

    public delegate void InteractionObjActivated();

    /// <summary>Raised when any interaction object takes the prompt; every other one gives it up.</summary>
    public static event InteractionObjActivated? ObjActivatedEvent;

    /// <summary>Drops every listener (tests start from a clean slate).</summary>
    public static void ResetEvents() => ObjActivatedEvent = null;

    // Within about 53 degrees of the view direction.
    const float ViewDot = 0.6f;

    public UIManager? uiScript;
    public UIInteractionManager? uiInteractionScript;
    public SceneObject? managersGO;
    public PlayerManager? playerScript;
    public GeneralDataManager? dataManager;
    public SceneObject? player;

    /// <summary>This object holds the prompt.</summary>
    public bool activated;
    /// <summary>Largest distance in metres at which the prompt is offered.</summary>
    public float rangeToActivate = 10f;
    public string label = "Interaction";
    /// <summary>Set by the gates; the prompt itself does not consult it.</summary>
    public bool canActivate = true;
    /// <summary>While set the object does nothing each frame.</summary>
    public bool disabled;
    /// <summary>The button must be held for <see cref="timeToActivate"/> seconds rather than tapped.</summary>
    public bool holdToActivate;
    public float timeToActivate = 2f;
    public InteractionType interactionType = InteractionType.Neutral;
    public Interactions interaction = Interactions.NotSelected;
    /// <summary>
    /// How far above its root the part a player looks at reaches (a pick-up's card or crystal); the view
    /// is measured to the nearest point of that column rather than to the root on the ground. 0: the root.
    /// </summary>
    public float viewHeight;
    /// <summary>Within this distance on the level the player stands on the object, and it offers its prompt wherever they look. 0: never.</summary>
    public float standRadius;

    protected override void OnCreate() => Init();

    protected override void OnEnable() => ObjActivatedEvent += DeactivateFromEvent;
    protected override void OnDisable() => ObjActivatedEvent -= DeactivateFromEvent;

    /// <summary>Finds the player and the managers this object talks to.</summary>
    public void Init()
    {
        player = Runtime.FindWithTag("Player");
        playerScript = player?.GetComponent<PlayerManager>();
        managersGO = Runtime.FindWithTag("Managers");
        if (managersGO != null)
        {
            uiScript = managersGO.GetComponent<UIManager>();
            uiInteractionScript = managersGO.GetComponent<UIInteractionManager>();
            dataManager = managersGO.GetComponent<GeneralDataManager>();
        }
        if (playerScript == null) Log.Error($"{this}: no player (tagged \"Player\" with a PlayerManager); no prompt is offered");
        if (uiInteractionScript == null) Log.Error($"{this}: no UIInteractionManager on the object tagged \"Managers\"; no prompt is offered");
    }

    protected override void Update()
    {
        if (disabled || playerScript == null || uiInteractionScript == null) return;
        if (playerScript.curPlayerState == PlayerManager.PlayerState.Mounted) return;

        Vector3 playerPos = playerScript.PlayerPos;
        Vector3 root = Transform.Position;
        float d = Vector3.Distance(root, playerPos);
        bool inView = LooksAt(playerPos, playerScript.PlayerCamDirection, root) || StandsOn(playerPos, root);

        if (IsGated()) return;

        bool inventoryOpen = uiScript != null && uiScript.InventoryOpened;
        if (inView && d < rangeToActivate && !inventoryOpen)
        {
            if (activated) return;
            uiInteractionScript.ShowInteractionButton(true, SceneObject, label, holdToActivate, interactionType, interaction, timeToActivate);
            ObjActivatedEvent?.Invoke();
            activated = true;
        }
        else if (activated)
        {
            uiInteractionScript.ShowInteractionButton(false, SceneObject, label, false, InteractionType.Neutral, Interactions.NotSelected, 0f);
            activated = false;
        }
    }

    /// <summary>
    /// Whether the view runs within the cone of the object: of its root, or, with a height, of the point
    /// of what is seen of it nearest the eye's level, looked at from the eye.
    /// </summary>
    bool LooksAt(Vector3 playerPos, Vector3 viewDirection, Vector3 root)
    {
        Vector3 from = playerPos, seen = root;
        if (viewHeight > 0f && playerScript!.cam != null)
        {
            from = playerScript.cam.Transform.Position;
            seen = root with { Y = Math.Clamp(from.Y, root.Y, root.Y + viewHeight) };
        }
        Vector3 toSeen = seen - from;
        float length = toSeen.Length();
        return length > 0f && Vector3.Dot(viewDirection, toSeen / length) > ViewDot;
    }

    bool StandsOn(Vector3 playerPos, Vector3 root) =>
        standRadius > 0f && new Vector2(playerPos.X - root.X, playerPos.Z - root.Z).LengthSquared() <= standRadius * standRadius;

    bool IsGated() => interaction switch
    {
        Interactions.Generator => Director.generatorDisabled,
        Interactions.Constructor => Director.constructorDisabled,
        Interactions.Eva => Director.bikeDisabled,
        Interactions.RepairStation => Director.stationDisabled,
        _ => false,
    };

    /// <summary>The object's use; runs when the player completes the prompt.</summary>
    public virtual void Activate() { }

    public void DeactivateFromEvent() => activated = false;

    /// <summary>Despite its name, shows this object's label as a tap prompt and takes it.</summary>
    public void HideInteractionButton()
    {
        uiInteractionScript?.ShowInteractionButton(true, SceneObject, label, false, InteractionType.Neutral, Interactions.NotSelected, 0f);
        activated = true;
    }
}
