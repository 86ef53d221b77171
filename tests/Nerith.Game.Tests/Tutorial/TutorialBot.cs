using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>
/// A player made of input: everything it does goes through the engine's input state (keys, axes and
/// the pointer), one fixed frame at a time. It reads the world only to decide where to look, walk or
/// steer, as a player reads the screen. Each move waits for what it should cause and fails with the
/// tutorial step it was in when it does not come.
/// </summary>
sealed class TutorialBot
{
    const float Frame = 1f / 60f;

    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly MasterWorld World;
    public readonly PlayerManager Walker;
    public readonly BikePlayer BikeBody;
    readonly InputState input;

    TutorialBot(Runtime runtime, HeadlessHost host, MasterWorld world)
    {
        Runtime = runtime;
        World = world;
        Host = host;
        Walker = world.Player.RequireComponent<PlayerManager>();
        BikeBody = world.Bike.RequireComponent<BikePlayer>();
        input = runtime.Input;
    }

    /// <summary>Starts the game on a data folder, as the program does, and lets it run its first frames.</summary>
    /// <param name="dataFolder">Null keeps everything in memory.</param>
    /// <param name="stored">Progress to store before the world starts, as an earlier session would have.</param>
    /// <param name="throughMenu">Open at the title menu and press its start button, as a player does; else straight into "Master".</param>
    public static TutorialBot Launch(string? dataFolder, Action<Runtime>? stored = null, bool throughMenu = false)
    {
        ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DataFolder = dataFolder });
        SavingManager.Bind(dataFolder, runtime.Prefs);
        stored?.Invoke(runtime);
        GameContent.Register(runtime);
        // The world is built by its own builder; this one only keeps what it made, for the bot to read.
        MasterWorld? world = null;
        runtime.Scenes.Register(MasterScene.Name, r => world = MasterScene.Create(r));
        var host = new HeadlessHost(runtime, Frame);

        if (throughMenu)
        {
            runtime.Scenes.LoadNow(MainMenuScene.Name);
            host.Run(2);
            MainMenuManager menu = runtime.FindComponent<MainMenuManager>() ?? throw new InvalidOperationException("no title menu");
            // The loading panel waits for the planet's heights, sampled on a worker thread; sampled here
            // first, the start runs on fixed frames alone.
            PlanetSample.Get();
            PointerClick.On(runtime, host, menu.buttonStart ?? throw new InvalidOperationException("the title menu has no start button"));
            if (host.RunUntil(() => world != null && runtime.Scenes.Current == MasterScene.Name, 60 * 30) < 0 && world == null)
                throw new TimeoutException("the start button did not lead into the world");
        }
        else runtime.Scenes.LoadNow(MasterScene.Name);

        var bot = new TutorialBot(runtime, host, world!);
        host.Run(3);
        return bot;
    }

    /// <summary>Quits as the program does: the preferences are written and the world goes away.</summary>
    public void Quit()
    {
        Runtime.Shutdown();
        World.Managers.SetActive(false);
    }

    public static void ResetStatics()
    {
        Nerith.Game.Tests.World.MasterWorldFixture.ResetStatics();
        DontDestroy.ResetInstance();
    }

    public MissionLogManager Log => World.Managers.RequireComponent<MissionLogManager>();
    public MissionLogManager.MissionStates State => Director.missionState;

    // ---- time ---------------------------------------------------------------------------------------

    public void Wait(float seconds) => Host.RunSeconds(seconds);

    public void WaitFor(Func<bool> done, float seconds, string what)
    {
        if (Host.RunUntil(done, (int)(seconds / Frame)) < 0 && !done())
            throw new TimeoutException($"{what}: not done after {seconds} s (tutorial step {State}, player at {Walker.PlayerPos})");
    }

    /// <summary>Waits for the tutorial to reach a step, or to pass it: a step already done as it begins moves on at once.</summary>
    public void WaitForState(MissionLogManager.MissionStates state, float seconds = 5f) =>
        WaitFor(() => State >= state, seconds, $"reaching {state}");

    // ---- keys and pointer ---------------------------------------------------------------------------

    public void Tap(Key key)
    {
        input.SetKey(key, true);
        Host.Step();
        input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>Holds a key until something happens.</summary>
    public void HoldUntil(Key key, Func<bool> done, float seconds, string what)
    {
        input.SetKey(key, true);
        try { WaitFor(done, seconds, what); }
        finally
        {
            input.SetKey(key, false);
            Host.Step();
        }
    }

    /// <summary>Clicks a button where it is on the screen.</summary>
    public void Click(SceneObject button, string what)
    {
        WaitFor(() => button.ActiveInHierarchy, 3f, $"{what} showing");
        Host.Step();
        Vector2 at = button.RequireComponent<Widget>().ScreenRect.Center;
        Widget? hit = Runtime.Widgets.WidgetAt(at);
        if (hit == null || !hit.Transform.IsChildOf(button.Transform))
            throw new InvalidOperationException($"{what} is covered by '{hit?.SceneObject.Name}' at {at} (pointer {(Runtime.Widgets.PointerEnabled ? "free" : "captured")})");
        PointerClick.On(Runtime, Host, button);
        Host.Step();
    }

    /// <summary>Answers the tutorial dialog once it is up.</summary>
    public void CloseDialog(string title)
    {
        WaitFor(() => Log.DialogShown && Log.missionDialog!.title!.Value == title, 5f, $"the \"{title}\" dialog");
        Tap(Key.Enter);
    }

    /// <summary>Answers the notice that follows the first death.</summary>
    public void CloseShieldsNotice()
    {
        WaitFor(() => Log.shieldsDialog!.SceneObject.ActiveInHierarchy && Log.shieldsDialog.title!.Value == MissionLogManager.ShieldsNoticeTitle, 5f, "the shields notice");
        Tap(Key.Enter);
        WaitFor(() => !Log.shieldsDialog!.SceneObject.ActiveInHierarchy, 2f, "closing the shields notice");
    }

    /// <summary>Holds two keys together until something happens.</summary>
    public void HoldBoth(Key first, Key second, Func<bool> done, float seconds, string what)
    {
        input.SetKey(first, true);
        input.SetKey(second, true);
        try { WaitFor(done, seconds, what); }
        finally
        {
            input.SetKey(first, false);
            input.SetKey(second, false);
            Host.Step();
        }
    }

    // ---- what is on the screen and in the world -----------------------------------------------------

    /// <summary>A button of a station menu or of the inventory, by the panel's and the button's names.</summary>
    public SceneObject Menu(string panel, string button)
    {
        Transform root = World.Hud.UI.uiParent!.Transform;
        Transform found = Find(root, panel) ?? throw new InvalidOperationException($"no panel '{panel}' in the HUD");
        return (Find(found, button) ?? throw new InvalidOperationException($"no '{button}' in '{panel}'")).SceneObject;
    }

    static Transform? Find(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i);
        for (int i = 0; i < parent.ChildCount; i++)
            if (Find(parent.GetChild(i), name) is Transform found) return found;
        return null;
    }

    /// <summary>A widget on the screen now whose component matches (a list entry, an inventory stack).</summary>
    public SceneObject Shown<T>(Func<T, bool> match, string what) where T : Component
    {
        SceneObject? found = null;
        WaitFor(() => (found = FindShown(World.Hud.UI.uiParent!.Transform, match)) != null, 3f, $"{what} showing");
        return found!;
    }

    static SceneObject? FindShown<T>(Transform parent, Func<T, bool> match) where T : Component
    {
        if (!parent.SceneObject.ActiveInHierarchy) return null;
        if (parent.SceneObject.GetComponent<T>() is T c && match(c)) return parent.SceneObject;
        for (int i = 0; i < parent.ChildCount; i++)
            if (FindShown(parent.GetChild(i), match) is SceneObject found) return found;
        return null;
    }

    /// <summary>The pick-up of a kind lying nearest a point.</summary>
    public SceneObject Pickup(ItemObject.ItemName kind, Vector3 near)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        Transform resources = World.Landmarks.Resources.Transform;
        for (int i = 0; i < resources.ChildCount; i++)
        {
            SceneObject o = resources.GetChild(i).SceneObject;
            if (o.IsDestroyed || o.GetComponent<Nerith.Game.World.ResourceObject>()?.itemData?.itemName != kind) continue;
            float d = Vector3.Distance(o.Transform.Position, near);
            if (d < bestDistance) (best, bestDistance) = (o, d);
        }
        return best ?? throw new InvalidOperationException($"no {kind} pick-up in the world");
    }

    /// <summary>The blueprint fragment lying nearest a point.</summary>
    public SceneObject Blueprint(Vector3 near)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        Transform resources = World.Landmarks.Resources.Transform;
        for (int i = 0; i < resources.ChildCount; i++)
        {
            SceneObject o = resources.GetChild(i).SceneObject;
            if (o.IsDestroyed || o.GetComponent<Nerith.Game.World.BlueprintObject>() == null) continue;
            float d = Vector3.Distance(o.Transform.Position, near);
            if (d < bestDistance) (best, bestDistance) = (o, d);
        }
        return best ?? throw new InvalidOperationException("no blueprint fragment in the world");
    }

    // ---- the tutorial pointer, as the screen shows it ------------------------------------------------

    UIManager Hud => World.Hud.UI;

    /// <summary>The distance the screen shows beside the tutorial pointer, read from its text.</summary>
    public int ShownDistance
    {
        get
        {
            Text label = Hud.tutorialEdge!.ActiveSelf ? Hud.tutorialEdgeDistance! : Hud.bp_TutorialIconDistance!;
            string text = label.Value;
            return text.EndsWith('m') && int.TryParse(text.AsSpan(0, text.Length - 1), out int metres) ? metres : int.MaxValue;
        }
    }

    /// <summary>Where the pointer is drawn: the edge arrow's widget, or the marker over the target.</summary>
    Vector2 PointerOnScreen => (Hud.tutorialEdge!.ActiveSelf ? Hud.tutorialEdge : Hud.TutorialMarker!.SceneObject).RequireComponent<Widget>().ScreenRect.Center;

    /// <summary>
    /// How far to turn (degrees, right and up positive) to face what the tutorial pointer shows: from the
    /// marker's place on the screen, or, from the edge arrow, a firm turn the way it points.
    /// </summary>
    (float yaw, float pitch) PointerTurn()
    {
        if (!Hud.TutorialPointerShown) throw new InvalidOperationException($"the screen shows no tutorial pointer (tutorial step {State})");
        Vector2 screen = Runtime.Widgets.ScreenSize;
        Vector2 at = PointerOnScreen;
        if (Hud.tutorialEdge!.ActiveSelf)
        {
            Vector3 arrow = Vector3.Transform(Vector3.UnitX, Hud.tutorialEdgeArrow!.Transform.LocalRotation);
            // The arrow over a target beyond the marker's reach points down at it: read its place instead.
            bool overTarget = at.Y > screen.Y * 0.15f && at.Y < screen.Y * 0.85f && at.X > screen.X * 0.15f && at.X < screen.X * 0.85f;
            // An arrow straight down to something far off means it is behind: a player looking about level turns
            // round, one looking at the floor looks up first. Close by, it is below, and a player looks down.
            float pitchNow = Degrees(MathF.Asin(Math.Clamp(Hud.playerCam!.Transform.Forward.Y, -1f, 1f)));
            if (!overTarget && MathF.Abs(arrow.X) <= 0.3f && arrow.Y < 0f && ShownDistance > 10)
                return pitchNow < -45f ? (0f, 20f) : (45f, 0f);
            if (!overTarget)
                return (MathF.Abs(arrow.X) > 0.3f ? MathF.Sign(arrow.X) * 45f : 0f, MathF.Abs(arrow.Y) > 0.3f ? MathF.Sign(arrow.Y) * 20f : 0f);
        }
        float tanHalf = MathF.Tan(Hud.playerCam!.FieldOfView * MathF.PI / 360f);
        Vector2 offset = (at - screen * 0.5f) / (screen.Y * 0.5f);
        return (Degrees(MathF.Atan(offset.X * tanHalf)), Degrees(MathF.Atan(offset.Y * tanHalf)));
    }

    string PointerReport => $"pointer {(Hud.tutorialEdge!.ActiveSelf ? "at the edge" : "over the target")} at {PointerOnScreen} of {Runtime.Widgets.ScreenSize}, "
        + $"showing {ShownDistance} m, turn {PointerTurn()}, target {Hud.TutorialTarget?.Position}, camera {Hud.playerCam!.Transform.Position} facing {Hud.playerCam.Transform.Forward}";

    /// <summary>Walks where the tutorial pointer leads until the distance it shows is within <paramref name="within"/>.</summary>
    public void WalkByPointer(int within, float seconds = 40f)
    {
        try
        {
            WaitFor(() =>
            {
                var (yaw, pitch) = PointerTurn();
                Turn(yaw, pitch);
                bool there = ShownDistance <= within;
                input.SetKey(Key.W, !there && MathF.Abs(yaw) < 15f);
                return there;
            }, seconds, "walking where the tutorial pointer leads");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}: {PointerReport}");
        }
        finally
        {
            input.SetKey(Key.W, false);
            StopLooking();
        }
        Host.Step();
    }

    /// <summary>Walks where the tutorial pointer leads until the use prompt offers <paramref name="label"/>, then taps E.</summary>
    public void UseByPointer(string label, Func<bool> done, string what, float seconds = 40f)
    {
        try
        {
            WaitFor(() =>
            {
                var (yaw, pitch) = PointerTurn();
                Turn(yaw, pitch);
                bool offered = Prompted(label);
                input.SetKey(Key.W, !offered && MathF.Abs(yaw) < 15f);
                return offered;
            }, seconds, $"walking where the tutorial pointer leads until \"{label}\" is offered");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}: {PointerReport}, prompt '{World.Hud.InteractionLabel.Value}' {(World.Hud.InteractionButton.ActiveInHierarchy ? "up" : "down")}");
        }
        finally
        {
            input.SetKey(Key.W, false);
            StopLooking();
        }
        Host.Step();
        Tap(Key.E);
        WaitFor(done, 5f, what);
    }

    /// <summary>
    /// Rides where the tutorial pointer leads, slowing as the distance it shows falls, until <paramref name="until"/>
    /// holds; then brakes to a stop.
    /// </summary>
    public void RideByPointer(Func<bool> until, float seconds = 150f)
    {
        try
        {
            WaitFor(() =>
            {
                float turn = PointerTurn().yaw;
                input.SetKey(Key.D, turn > 4f);
                input.SetKey(Key.A, turn < -4f);
                float wanted = Math.Clamp(ShownDistance * 0.5f, 5f, 60f) * (MathF.Abs(turn) > 45f ? 0.3f : 1f);
                input.SetKey(Key.W, BikeSpeed < wanted);
                input.SetKey(Key.S, BikeSpeed > wanted * 1.3f);
                return until();
            }, seconds, "riding where the tutorial pointer leads");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}: {PointerReport}, bike at {World.Bike.Transform.Position}");
        }
        finally { ReleaseRidingKeys(); }
        Host.Step();
    }

    /// <summary>The rider is told that a pick-up near is collected on foot.</summary>
    public bool ToldToGetOff => World.Hud.Canvas.SceneObject.RequireComponent<PickupOnFootHint>().NoticeShown;

    /// <summary>The use prompt is up with this label.</summary>
    public bool Prompted(string label) => World.Hud.InteractionButton.ActiveInHierarchy && World.Hud.InteractionLabel.Value == label;

    /// <summary>The hold prompt's wording, when it is up.</summary>
    public string? HoldWording
    {
        get
        {
            Text? hint = World.Managers.RequireComponent<UIInteractionManager>().holdHint;
            return hint is { Enabled: true } && World.Hud.InteractionButton.ActiveInHierarchy ? hint.Value : null;
        }
    }

    // ---- on foot ------------------------------------------------------------------------------------

    /// <summary>Turns the view towards a point with the mouse, a little more each frame.</summary>
    bool Look(Vector3 target)
    {
        Transform cam = Walker.cam!.Transform;
        Vector3 to = target - cam.Position;
        if (to.LengthSquared() < 1e-6f) return true;
        to = Vector3.Normalize(to);
        Vector3 forward = cam.Forward;
        float yawError = Wrap(Degrees(MathF.Atan2(to.X, to.Z)) - Degrees(MathF.Atan2(forward.X, forward.Z)));
        float pitchError = Degrees(MathF.Asin(Math.Clamp(to.Y, -1f, 1f))) - Degrees(MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)));
        return Turn(yawError, pitchError);
    }

    /// <summary>Moves the mouse to turn the view by part of an error (degrees right and up); answers whether it is small.</summary>
    bool Turn(float yawError, float pitchError)
    {
        float perUnit = Walker.cameraSpeed * 0.01f;
        input.SetAxis("Mouse X", Math.Clamp(yawError * 0.5f / perUnit, -3f, 3f));
        input.SetAxis("Mouse Y", Math.Clamp(pitchError * 0.5f / perUnit, -3f, 3f));
        return MathF.Abs(yawError) < 3f && MathF.Abs(pitchError) < 3f;
    }


    void StopLooking()
    {
        input.SetAxis("Mouse X", 0f);
        input.SetAxis("Mouse Y", 0f);
    }

    /// <summary>Walks up to a point (on the level) until within a distance of it.</summary>
    public void WalkTo(Func<Vector3> target, float within, float seconds = 30f)
    {
        try
        {
            WaitFor(() =>
            {
                Vector3 at = target();
                Vector3 me = Walker.PlayerPos;
                float distance = new Vector2(at.X - me.X, at.Z - me.Z).Length();
                bool facing = Look(at with { Y = Walker.cam!.Transform.Position.Y });
                input.SetKey(Key.W, distance > within && (facing || distance > 4f * within));
                return distance <= within;
            }, seconds, "walking there");
        }
        finally
        {
            input.SetKey(Key.W, false);
            StopLooking();
        }
        Host.Step();
    }

    /// <summary>Looks straight at something until the use prompt shows for it.</summary>
    public void Face(SceneObject target, float seconds = 5f)
    {
        try
        {
            // The prompt must be this object's: the parked bike offers its own beside the upgrade station.
            string label = target.RequireComponent<InteractionObject>().label;
            WaitFor(() => Look(target.Transform.Position) && World.Hud.InteractionButton.ActiveSelf && World.Hud.InteractionLabel.Value == label,
                seconds, $"facing {target.Name}");
        }
        finally { StopLooking(); }
        Host.Step();
    }

    /// <summary>Walks up to something and looks at it: does it offer its use prompt within a few seconds?</summary>
    public bool OffersPrompt(SceneObject target, float walkWithin)
    {
        WalkTo(() => target.Transform.Position, walkWithin);
        try
        {
            Face(target, 3f);
            return true;
        }
        catch (TimeoutException) { return false; }
    }

    /// <summary>Walks to a station (or the bike), looks at it and taps E.</summary>
    public void Use(SceneObject target, Func<bool> done, string what, float walkWithin = 2.5f)
    {
        WalkTo(() => target.Transform.Position, walkWithin);
        Face(target);
        Tap(Key.E);
        WaitFor(done, 5f, what);
    }

    /// <summary>Walks up to a pick-up, looks at it and holds E, as its prompt says, until it is collected.</summary>
    public void Collect(SceneObject pickup, string what)
    {
        WalkTo(() => pickup.Transform.Position, 2f);
        TakeUpClose(pickup, what);
    }

    /// <summary>
    /// From where the player stands (on the pad, or a step off), looks at what shows of a pick-up, the card
    /// or the crystal rather than the root on the ground, and holds the use key once the prompt says to hold it.
    /// </summary>
    public void TakeUpClose(SceneObject pickup, string what)
    {
        string label = pickup.RequireComponent<InteractionObject>().label;
        try
        {
            WaitFor(() => Look(SeenPart(pickup)) && Prompted(label), 5f, $"looking at the {what}");
        }
        catch (TimeoutException e)
        {
            Vector3 seen = SeenPart(pickup);
            throw new TimeoutException($"{e.Message}: seen part at {seen}, eye at {Walker.cam!.Transform.Position}, prompt '{World.Hud.InteractionLabel.Value}' {(World.Hud.InteractionButton.ActiveInHierarchy ? "up" : "down")}");
        }
        finally { StopLooking(); }
        Xunit.Assert.Equal("Hold E", HoldWording);
        HoldUntil(Key.E, () => pickup.IsDestroyed, 6f, what);
    }

    /// <summary>
    /// The middle of the part of a pick-up a player has in front of the eyes: the one nearest the eye (a
    /// blueprint's card rather than its flat emitter, a crystal rather than its shaft of light).
    /// </summary>
    Vector3 SeenPart(SceneObject pickup)
    {
        var renderers = new List<MeshRenderer>();
        pickup.GetComponentsInChildren(renderers);
        Vector3 eye = Walker.cam!.Transform.Position;
        Vector3 best = pickup.Transform.Position;
        float bestDistance = float.PositiveInfinity;
        foreach (MeshRenderer r in renderers)
        {
            if (r.Mesh == null) continue;
            Vector3 centre = r.Transform.TransformPoint((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f);
            float distance = Vector3.Distance(centre, eye);
            if (distance < bestDistance) (best, bestDistance) = (centre, distance);
        }
        return best;
    }

    // ---- riding -------------------------------------------------------------------------------------

    public bool Riding => Walker.curPlayerState == PlayerManager.PlayerState.Mounted;

    float BikeSpeed => World.Bike.RequireComponent<Bike.Bike>().LocalVelocity.Length();

    /// <summary>Walks to the bike and gets on.</summary>
    public void Mount()
    {
        if (Riding) return;
        Use(World.Bike, () => Riding, "mounting the bike");
        // Mounted on the parking place, the bike first lifts off out of the hangar on its own.
        WaitFor(() => !Director.introSequence, 30f, "the lift-off");
    }

    /// <summary>Looks at the bike ahead until it offers to be mounted, gets on, and waits out the lift-off.</summary>
    public void MountAhead()
    {
        try { WaitFor(() => Look(World.Bike.Transform.Position) && Prompted(MountLabel), 5f, "facing the bike"); }
        finally { StopLooking(); }
        Tap(Key.E);
        WaitFor(() => Riding, 5f, "mounting the bike");
        WaitFor(() => !Director.introSequence, 30f, "the lift-off");
    }

    const string MountLabel = "Mount EVA";

    /// <summary>Brakes to a stop.</summary>
    public void Stop() => HoldUntil(Key.S, () => BikeSpeed < 0.5f, 10f, "stopping the bike");

    /// <summary>Rides to the nearest pick-up of a kind, gets off beside it and collects it.</summary>
    public void RideAndCollect(ItemObject.ItemName kind) => RideAndCollect(Pickup(kind, Walker.PlayerPos), kind.ToString());

    /// <summary>Goes to the pick-up the tutorial pointer names (shown on the screen and on the map) and picks it up.</summary>
    public void CollectWherePointerLeads()
    {
        if (!Hud.TutorialPointerShown) Host.Step();
        if (!Hud.TutorialPointerShown || Hud.TutorialTarget is not Transform target)
            throw new InvalidOperationException($"the screen shows no tutorial pointer (tutorial step {State})");
        Nerith.Game.World.ResourceObject pickup = target.SceneObject.GetComponent<Nerith.Game.World.ResourceObject>()
            ?? throw new InvalidOperationException($"the pointer leads to {target.SceneObject.Name}, not to a pick-up");
        RideAndCollect(target.SceneObject, pickup.itemData!.itemName.ToString());
    }

    void RideAndCollect(SceneObject pickup, string kind)
    {
        if (Vector3.Distance(pickup.Transform.Position, Walker.PlayerPos) > 25f)
        {
            Mount();
            RideTo(() => pickup.Transform.Position, 6f);
            Dismount();
        }
        Collect(pickup, $"collecting the {kind}");
    }

    /// <summary>
    /// Rides to a point with the throttle and steering keys and brakes to a stop within a distance of it
    /// (or rides on until <paramref name="until"/> holds).
    /// </summary>
    public void RideTo(Func<Vector3> target, float within, float seconds = 120f, bool stopAtEnd = true, Func<bool>? until = null)
    {
        try
        {
            WaitFor(() =>
            {
                Vector3 at = target();
                Vector3 me = World.Bike.Transform.Position;
                Vector2 to = new(at.X - me.X, at.Z - me.Z);
                float distance = to.Length();
                Vector3 forward = World.Bike.Transform.Forward;
                float error = Wrap(Degrees(MathF.Atan2(to.X, to.Y)) - Degrees(MathF.Atan2(forward.X, forward.Z)));
                input.SetKey(Key.D, error > 4f);
                input.SetKey(Key.A, error < -4f);
                // Slow enough near the end to stop in time, and slow in tight turns.
                float wanted = Math.Clamp(distance * 0.6f, 6f, 60f) * (MathF.Abs(error) > 45f ? 0.3f : 1f);
                if (!stopAtEnd) wanted = 40f;
                bool arrived = distance <= within;
                input.SetKey(Key.W, !arrived && BikeSpeed < wanted);
                input.SetKey(Key.S, arrived || BikeSpeed > wanted * 1.3f);
                if (until != null && until()) return true;
                return stopAtEnd ? arrived && BikeSpeed < 1f : arrived;
            }, seconds, $"riding to {target()} (bike at {World.Bike.Transform.Position})");
        }
        finally { ReleaseRidingKeys(); }
        Host.Step();
    }

    void ReleaseRidingKeys()
    {
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
    }

    /// <summary>Fires (taps Space) with the bike pointed at a target until it breaks.</summary>
    public void ShootAt(SceneObject target, float seconds = 20f)
    {
        int frame = 0, volleys = 0;
        float error = 0f;
        try
        {
            WaitFor(() =>
            {
                Vector3 to = target.Transform.Position - World.Bike.Transform.Position;
                Vector3 forward = World.Bike.Transform.Forward;
                error = Wrap(Degrees(MathF.Atan2(to.X, to.Z)) - Degrees(MathF.Atan2(forward.X, forward.Z)));
                input.SetKey(Key.D, error > 1f);
                input.SetKey(Key.A, error < -1f);
                // A tap (two frames down) every half second.
                bool fire = MathF.Abs(error) < 3f && frame++ % 30 < 2;
                if (fire && frame % 30 == 1) volleys++;
                input.SetKey(Key.Space, fire);
                return target.IsDestroyed;
            }, seconds, "shooting the crystal");
        }
        catch (TimeoutException e)
        {
            Transform muzzle = World.Bike.Transform.Find("ProjectileSpawnPoint_Left") ?? World.Bike.Transform;
            string first = Runtime.Physics.Raycast(muzzle.Position, World.Bike.Transform.Forward, out Nerith.Engine.Physics.RaycastHit hit, 200f)
                ? $"{hit.Collider.SceneObject.Name} at {hit.Distance:F1} m" : "nothing";
            throw new TimeoutException($"{e.Message}: first in line {first}, muzzle {muzzle.Position}; crystal at {target.Transform.Position}, bike at {World.Bike.Transform.Position}, aim off by {error:F1}°, {volleys} volleys, armed {Director.bikeWeaponsEnabled}");
        }
        finally
        {
            input.SetKey(Key.Space, false);
            input.SetKey(Key.A, false);
            input.SetKey(Key.D, false);
        }
        Host.Step();
    }

    public void Dismount()
    {
        Stop();
        Tap(Key.X);
        WaitFor(() => !Riding, 3f, "getting off the bike");
    }

    static float Degrees(float radians) => radians * 180f / MathF.PI;

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
