/*
 * Counts the handlers that listener components hold on static events and compares the counts with
 * the events each listener is expected to be on. HandlersOf reads one event's delegate by
 * reflection, and AssertOn does so for the whole of AllEvents, so a handler on an event the
 * listener does not name fails as well. Static events outlive a test, which is why they are reset
 * both before and after each one.
 */
using System.Reflection;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Players;

/// <summary>
/// The components that listen to the input and world-shift events, switched on and off the ways a scene
/// does it: each is on every event it names exactly once while live, and on none once it is not.
/// </summary>
[Collection("Director")]
public class ClassEventListenerTests : IDisposable
{
    readonly Runtime rt;

    public ClassEventListenerTests()
    {
        Director.Reset();
        ResetEvents();
        rt = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
    }

    public void Dispose() => ResetEvents();

    static void ResetEvents()
    {
        BikeControls.ResetEvents();
        PlayerTouchInput.ResetEvents();
        MoveToOrigin.ResetEvents();
    }

    const string Left = "PlayerTouchInput.LeftJoystickEvent", LeftTrigger = "PlayerTouchInput.LeftJoystickTriggerEvent";
    const string Right = "PlayerTouchInput.RightJoystickEvent", RightTrigger = "PlayerTouchInput.RightJoystickTriggerEvent";

    static readonly Type[] Sources = [typeof(BikeControls), typeof(PlayerTouchInput), typeof(MoveToOrigin)];

    /// <summary>
    /// The order matters: Listeners takes the first five as the events of BikePlayer. An entry must
    /// be a type name from Sources, a dot and the event's name, because HandlersOf splits it there.
    /// </summary>
    static readonly string[] AllEvents =
    [
        "BikeControls.UpdateThrottleEvent", "BikeControls.UpdateBreakEvent", "BikeControls.UpdateSteeringEvent",
        "BikeControls.UpdateBoostEvent", "MoveToOrigin.WorldShiftEvent", Left, LeftTrigger, Right, RightTrigger,
    ];

    public static TheoryData<Type, string[]> Listeners => new()
    {
        { typeof(BikePlayer), AllEvents[..5] },
        { typeof(PlayerManager), [Left, LeftTrigger, Right, RightTrigger] },
        { typeof(BikeControls), [Left, LeftTrigger] },
        { typeof(StickKnob), [Left, LeftTrigger] },
    };

    /// <summary>How many of an event's handlers belong to <paramref name="listener"/>.</summary>
    static int HandlersOf(object listener, string sourceAndEvent)
    {
        string[] parts = sourceAndEvent.Split('.');
        Type source = Array.Find(Sources, t => t.Name == parts[0])!;
        // A field-like event keeps its delegate in a private static field of the same name, which
        // only reflection can reach from here.
        var field = source.GetField(parts[1], BindingFlags.Static | BindingFlags.NonPublic)!;
        // An event without subscribers holds null, which becomes an empty list and a count of 0.
        var handlers = (field.GetValue(null) as Delegate)?.GetInvocationList() ?? [];
        // Handlers are matched by the instance they are bound to, so two listeners of the same
        // type are told apart and a double subscription counts as 2.
        return Array.FindAll(handlers, h => ReferenceEquals(h.Target, listener)).Length;
    }

    static void AssertOn(object listener, string[] named, bool live)
    {
        // The expected count is 1 for a named event while live and 0 otherwise, so a missing, a
        // doubled and a stray handler each fail.
        foreach (string e in AllEvents)
            Assert.True((live && Array.IndexOf(named, e) >= 0 ? 1 : 0) == HandlersOf(listener, e), $"{listener.GetType().Name} on {e}: {HandlersOf(listener, e)} handlers");
    }

    [Theory]
    [MemberData(nameof(Listeners))]
    public void Switching_a_listener_on_and_off_twice_neither_doubles_nor_leaks_a_handler(Type listenerType, string[] named)
    {
        SceneObject obj = rt.CreateObject(listenerType.Name);
        var listener = (Behaviour)obj.AddComponent((Component)Activator.CreateInstance(listenerType)!);
        AssertOn(listener, named, live: true);

        // The second round starts from what the first left behind: a handler that survived
        // switching off would be counted twice after the next switching on.
        for (int round = 0; round < 2; round++)
        {
            listener.Enabled = false;
            AssertOn(listener, named, live: false);
            listener.Enabled = true;
            AssertOn(listener, named, live: true);
            obj.SetActive(false);
            AssertOn(listener, named, live: false);
            // Disabled on an inactive object, then enabled again: nothing may come back until it is active.
            listener.Enabled = false;
            listener.Enabled = true;
            AssertOn(listener, named, live: false);
            obj.SetActive(true);
            AssertOn(listener, named, live: true);
        }

        rt.Destroy(obj);
        // One frame runs between the destruction and the count, so a removal carried out during
        // that frame is accepted.
        new HeadlessHost(rt, 1f / 60f).Run(1);
        AssertOn(listener, named, live: false);
    }

    [Fact]
    public void A_knob_set_to_the_other_stick_while_off_follows_only_that_stick()
    {
        var knob = rt.CreateObject("knob").AddComponent<StickKnob>();
        knob.Enabled = false;
        // The side changes only while the knob is off. The handlers for the old stick are then
        // already gone, and enabling subscribes by the new value.
        knob.rightStick = true;
        knob.Enabled = true;
        AssertOn(knob, [Right, RightTrigger], live: true);
        knob.Enabled = false;
        knob.rightStick = false;
        knob.Enabled = true;
        AssertOn(knob, [Left, LeftTrigger], live: true);
    }
}
