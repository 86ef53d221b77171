using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Effects;
using Nerith.Game.Enemies;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// The overview map: the left menu button (M, the pad's Back, or the map's on-screen buttons) opens a
/// camera high over the base and a panel with one marker per point of interest — the base, the
/// monolith, the bike, the pick-ups the player has come within sight of, the tutorial's current target,
/// the player, every living enemy and the generators. Each marker follows its target on the map view,
/// which shows the ground around the player or, zoomed out, the whole field. While open, player input is
/// locked and the HUD underneath is put away; closing gives back exactly the lock, the HUD and the pointer
/// capture it found.
/// </summary>
public sealed class Map : Behaviour
{
    /// <summary>The energy generator's tag in the world.</summary>
    public const string GeneratorTag = "EnergyGenerator";

    /// <summary>The map camera; its object is shown only while the map is open.</summary>
    public Camera? userCamera;
    /// <summary>The enemy objects found when the map was last filled.</summary>
    public readonly List<SceneObject> enemies = new(16);
    /// <summary>The enemy markers created so far.</summary>
    public readonly List<SceneObject> enemiesCreated = new(16);
    /// <summary>The generators found when the map was last filled.</summary>
    public readonly List<SceneObject> generators = new(2);
    /// <summary>What the "base", "monolith", "player" and "bike" markers sit over.</summary>
    public SceneObject? garage, monolith, player, bike;
    /// <summary>The HUD, whose tutorial pointer names the "target" the map marks during the tutorial.</summary>
    public UIManager? hud;
    public Transform? mapPanel;
    /// <summary>Parent of the markers: the map view, whose rectangle the markers stay within.</summary>
    public SceneObject? uiAnchor;
    public Template? uiPrefab;
    public bool mapOn;

    /// <summary>Height of the map camera over the ground it looks at: close, centred on the player, or the whole field, centred on the base.</summary>
    public float closeHeight = 10000f, fieldHeight = 20000f;
    /// <summary>The height of the ground the camera looks down on, in the world root's frame.</summary>
    public float groundHeight;
    /// <summary>The view shows the whole field rather than the ground around the player; the choice holds from one opening to the next.</summary>
    public bool wholeField;
    /// <summary>Says which view the zoom button brings.</summary>
    public Text? zoomLabel;
    public const string ToWholeField = "WHOLE MAP";
    public const string ToCloseView = "AROUND YOU";

    /// <summary>The living enemies in spawn order, as the enemy spawner keeps them; none until one is wired in.</summary>
    public IReadOnlyList<EnemyObject> spawnedEnemies = [];
    /// <summary>What each kind of marker looks like; a kind without a look keeps the template's.</summary>
    public readonly Dictionary<string, MapMarker.Look> looks = new();
    /// <summary>The HUD put away while the map covers the screen, each given back as it was found.</summary>
    public SceneObject?[] hiddenWhileOpen = [];

    readonly List<PickupBeacon> pickups = new(64);
    ButtonEvents.ButtonDelegate? buttonListener;
    ControlBindings? bindings;
    bool inputLockBefore, pointerLockedBefore;
    bool[] hiddenWasActive = [];

    protected override void OnCreate()
    {
        userCamera?.SceneObject.SetActive(false);
        mapPanel?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        buttonListener ??= OnButtonEvent;
        ButtonEvents.ButtonEvent += buttonListener;
    }

    protected override void OnDisable()
    {
        if (buttonListener != null) ButtonEvents.ButtonEvent -= buttonListener;
    }

    /// <summary>Only a press of the left menu button toggles the map.</summary>
    public void OnButtonEvent(ButtonEvents.Buttons button, float value)
    {
        if (button == ButtonEvents.Buttons.ButtonMenuLeft && value == 1f) ToggleMap();
    }

    /// <summary>Switches between the ground around the player and the whole field; the map's zoom button calls this.</summary>
    public void ToggleZoom()
    {
        wholeField = !wholeField;
        PlaceCamera();
    }

    // Before the markers' late steps, so they project through the camera where it is this frame.
    protected override void Update()
    {
        if (!mapOn) return;
        bindings ??= ControlBindings.For(Runtime);
        if (bindings.Pressed(Runtime.Input, GameAction.MapZoom)) ToggleZoom();
        else PlaceCamera();
    }

    /// <summary>Over the player, or over the middle of the field, in the frame of the world root it hangs under; the zoom button says which view it brings.</summary>
    void PlaceCamera()
    {
        if (userCamera == null) return;
        Transform camera = userCamera.Transform;
        Vector3 over = default;
        if (!wholeField && player != null)
            over = camera.Parent != null ? camera.Parent.InverseTransformPoint(player.Transform.Position) : player.Transform.Position;
        camera.LocalPosition = new Vector3(over.X, groundHeight + (wholeField ? fieldHeight : closeHeight), over.Z);
        if (zoomLabel != null) zoomLabel.Value = wholeField ? ToCloseView : ToWholeField;
    }

    /// <summary>Opens or closes the map; the on-screen map and close buttons call this directly.</summary>
    public void ToggleMap()
    {
        // The pause menu stays on top: the map neither opens over it nor hides it.
        if (!mapOn && Director.paused) return;
        mapOn = !mapOn;
        userCamera?.SceneObject.SetActive(mapOn);
        mapPanel?.SceneObject.SetActive(mapOn);
        if (mapOn)
        {
            // A station menu or the inventory may hold the lock already; it must still hold it afterwards.
            inputLockBefore = Director.disabledInput;
            Director.disabledInput = true;
            pointerLockedBefore = Runtime.Input.CursorLocked;
            PointerCapture.Set(Runtime, false);
            PutHudAway();
            FillMap();
            // The world stands still behind the map, as behind the pause menu: a bike left riding
            // with nobody at the controls would ride on for hundreds of metres.
            GamePause.Hold(Runtime, this);
            return;
        }
        GamePause.Release(Runtime, this);
        // Whoever held the lock before may have let it go meanwhile (a lift-off or a reset ending); a
        // lock given back then must stay given back, or the player would be stuck.
        if (Director.disabledInput) Director.disabledInput = inputLockBefore;
        if (pointerLockedBefore) PointerCapture.Set(Runtime, true);
        BringHudBack();
    }

    void PutHudAway()
    {
        if (hiddenWasActive.Length != hiddenWhileOpen.Length) hiddenWasActive = new bool[hiddenWhileOpen.Length];
        for (int i = 0; i < hiddenWhileOpen.Length; i++)
        {
            SceneObject? part = hiddenWhileOpen[i];
            hiddenWasActive[i] = part != null && part.ActiveSelf;
            part?.SetActive(false);
        }
    }

    void BringHudBack()
    {
        for (int i = 0; i < hiddenWhileOpen.Length && i < hiddenWasActive.Length; i++)
            hiddenWhileOpen[i]?.SetActive(hiddenWasActive[i]);
    }

    /// <summary>Replaces every marker with fresh ones over the targets as they are now.</summary>
    void FillMap()
    {
        if (uiAnchor == null || uiPrefab == null)
        {
            Log.Error($"{this}: no marker parent or marker template set; the map shows no markers");
            return;
        }
        PlaceCamera();
        IReadOnlyList<Transform> children = uiAnchor.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Runtime.Destroy(children[i].SceneObject);

        CreateMarker("base", garage);
        CreateMarker("monolith", monolith);
        if (bike != null) CreateMarker("bike", bike);
        pickups.Clear();
        Runtime.FindComponents(pickups);
        for (int i = 0; i < pickups.Count; i++)
        {
            // The tutorial's shafts stand on places, not on things to pick up.
            SceneObject pickup = pickups[i].SceneObject;
            if (!pickups[i].seen || pickup.GetComponent<InteractionObject>() == null) continue;
            CreateMarker(pickup.GetComponent<BlueprintObject>() != null ? "blueprint" : "pickup", pickup);
        }
        if (Director.isTutorial && hud?.TutorialTarget is Transform target) CreateMarker("target", target.SceneObject);

        for (int i = 0; i < enemiesCreated.Count; i++) Runtime.Destroy(enemiesCreated[i]);
        enemiesCreated.Clear();
        enemies.Clear();
        for (int i = 0; i < spawnedEnemies.Count; i++)
        {
            SceneObject? enemy = spawnedEnemies[i]?.enemyGO;
            if (enemy == null || enemy.IsDestroyed || enemy.Removed) continue;
            enemies.Add(enemy);
            enemiesCreated.Add(CreateMarker("enemy", enemy));
        }

        generators.Clear();
        Runtime.FindAllWithTag(GeneratorTag, generators);
        for (int i = 0; i < generators.Count; i++) CreateMarker("generator", generators[i]);
        // Last, so the player's arrow is drawn over everything it stands on.
        CreateMarker("player", player);
    }

    SceneObject CreateMarker(string kind, SceneObject? target)
    {
        SceneObject marker = Runtime.Instantiate(uiPrefab!, uiAnchor!.Transform);
        marker.Transform.LocalPosition = default;
        marker.Transform.LocalScale = Vector3.One;
        marker.Name = kind;
        if (marker.GetComponent<MapMarker>() is MapMarker follower)
        {
            if (looks.TryGetValue(kind, out MapMarker.Look look)) follower.Apply(look);
            // Placed at once, so the opening frame already shows every marker over its target.
            follower.Follow(target?.Transform, userCamera, uiAnchor.GetComponent<Widget>());
        }
        return marker;
    }
}
