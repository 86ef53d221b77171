/*
 * Pins down when Runtime creates, steps, disables and removes objects and their components. Most
 * tests attach Probe components that append "id.step" entries to one journal, advance the runtime
 * with Step, and compare the whole list, so the order between objects counts as well as the order
 * within one. Clearing the journal part way separates setup entries from those of the frames under
 * test. Other tests cover delayed removal, lookups, messages, templates and scene changes by
 * looking at the runtime's state directly.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;

namespace Nerith.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// With RethrowErrors on, an exception inside a component's step comes out to the test instead
    /// of ending up only in the log.
    /// </summary>
    static Runtime NewRuntime() => new(new RuntimeOptions { Seed = 1, RethrowErrors = true });

    [Fact]
    public void Frame_runs_start_before_first_update_then_update_late_in_order()
    {
        var rt = NewRuntime();
        var journal = new List<string>();
        // Creation is held back until the delegate returns, so Journal and Id can still be set
        // after AddComponent and the first entry already carries the right name.
        rt.Build(() =>
        {
            var a = rt.CreateObject("a").AddComponent<Probe>();
            a.Journal = journal; a.Id = "a";
            var b = rt.CreateObject("b").AddComponent<Probe>();
            b.Journal = journal; b.Id = "b";
        });
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, journal);
        journal.Clear();
        rt.Step(1f / 60f);
        // Each phase runs across both objects before the next begins. Start belongs to the first
        // frame only, so the second frame's list lacks it.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, journal);
        journal.Clear();
        rt.Step(1f / 60f);
        Assert.Equal(new[] { "a.update", "b.update", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void Creation_inside_a_build_waits_until_the_unit_is_complete()
    {
        var rt = NewRuntime();
        Probe? seen = null;
        rt.Build(() =>
        {
            var p = rt.CreateObject("x").AddComponent<Probe>();
            Assert.False(p.Created);
            // Kept so that the same component can be checked again once Build has returned.
            seen = p;
        });
        Assert.True(seen!.Created);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_recreating()
    {
        var rt = NewRuntime();
        var journal = new List<string>();
        SceneObject parent = rt.CreateObject("parent");
        SceneObject child = parent.CreateChild("child");
        // Handing over a ready instance sets Journal and Id before the component is attached, so
        // no step can land in the probe's default list.
        var probe = child.AddComponent(new Probe { Journal = journal, Id = "c" });
        rt.Step(0.01f);
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch, while ActiveInHierarchy also depends on its
        // ancestors, so turning the parent off changes only the latter.
        Assert.True(child.ActiveSelf);
        // This frame passes while the parent is inactive and must add nothing: the one update and
        // late expected below come from the frame after reactivation.
        rt.Step(0.01f);
        parent.SetActive(true);
        rt.Step(0.01f);

        Assert.Equal(new[] { "c.disable", "c.enable", "c.update", "c.late" }, journal);
        Assert.True(probe.IsLive);
    }

    [Fact]
    public void Components_on_an_inactive_object_are_created_only_when_it_first_becomes_active()
    {
        var rt = NewRuntime();
        var journal = new List<string>();
        SceneObject obj = rt.CreateObject("o");
        // Switched off before the component is attached, so even its create step has to wait for
        // the first activation.
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = journal });
        rt.Step(0.01f);
        Assert.Empty(journal);
        obj.SetActive(true);
        rt.Step(0.01f);
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, journal);
    }

    [Fact]
    public void Destroy_removes_at_the_end_of_the_frame_with_children()
    {
        var rt = NewRuntime();
        var journal = new List<string>();
        SceneObject parent = rt.CreateObject("parent");
        parent.AddComponent(new Probe { Journal = journal, Id = "p" });
        parent.CreateChild("child").AddComponent(new Probe { Journal = journal, Id = "c" });
        rt.Step(0.01f);
        journal.Clear();

        rt.Destroy(parent);
        // Destroy only marks the object at first. It stays listed and still receives the update
        // and late steps of the next frame before it is taken out.
        Assert.Contains(parent, rt.Objects);
        Assert.True(parent.IsDestroyed);
        rt.Step(0.01f);

        // Updates go parent first, but teardown goes child first, with disable before destroy for
        // each component.
        Assert.Equal(new[] { "p.update", "c.update", "p.late", "c.late", "c.disable", "c.destroy", "p.disable", "p.destroy" }, journal);
        Assert.Empty(rt.Objects);
    }

    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 30f, 1f, 30)]
    [InlineData(1f / 60f, 1f, 60)]
    public void Destroy_after_a_delay_waits_that_many_game_seconds(float frame, float delay, int expectedFrames)
    {
        // The frame count must be exact although the frame times are inexact floats: 0.5 s at 1/60
        // s a frame is 30 frames, not 29 or 31.
        var rt = NewRuntime();
        SceneObject obj = rt.CreateObject("o");
        rt.Destroy(obj, delay);
        int frames = new HeadlessHost(rt, frame).RunUntil(() => obj.Removed, 1000);
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void A_zero_time_scale_holds_delayed_removal()
    {
        var rt = NewRuntime();
        SceneObject obj = rt.CreateObject("o");
        rt.Destroy(obj, 0.1f);
        // Game time stands still at scale zero, so 100 frames go by without the 0.1 s ever
        // passing. Setting the scale after Destroy shows that a removal already pending is held
        // too.
        rt.Time.TimeScale = 0f;
        new HeadlessHost(rt).Run(100);
        Assert.False(obj.Removed);
    }

    [Fact]
    public void Lookups_by_tag_type_and_interface_skip_inactive_objects()
    {
        var rt = NewRuntime();
        SceneObject a = rt.CreateObject("a");
        a.Tag = "Player";
        a.AddComponent<Probe>();
        SceneObject hidden = rt.CreateObject("hidden");
        hidden.Tag = "Player";
        hidden.SetActive(false);

        Assert.Same(a, rt.FindWithTag("Player"));
        Assert.NotNull(rt.FindComponent<Probe>());
        // A component is also found through its base type, here a Probe asked for as Behaviour.
        Assert.NotNull(a.GetComponent<Behaviour>());
        a.SetActive(false);
        // Now both tagged objects are inactive, and the lookup gives null rather than falling back
        // to one of them.
        Assert.Null(rt.FindWithTag("Player"));
        Assert.Null(rt.FindComponent<Probe>());
    }

    [Fact]
    public void Messages_by_name_reach_every_component_that_has_the_method()
    {
        var rt = NewRuntime();
        var journal = new List<string>();
        SceneObject obj = rt.CreateObject("o");
        obj.AddComponent(new Probe { Journal = journal, Id = "a" });
        obj.AddComponent(new Probe { Journal = journal, Id = "b" });
        // Drops whatever attaching the components has written, so that only pings are compared.
        journal.Clear();
        obj.SendMessage("Ping");
        // A name that no component has must neither throw nor leave an entry.
        obj.SendMessage("NoSuchMethod");
        Assert.Equal(new[] { "a.ping", "b.ping" }, journal);
    }

    [Fact]
    public void Templates_build_fresh_objects_whose_creation_sees_their_position()
    {
        var rt = NewRuntime();
        System.Numerics.Vector3 seenAtCreation = default;
        var template = new Template("thing", r =>
        {
            SceneObject o = r.CreateObject("thing");
            // The spy stores the position it sees in its create step. Had creation run before
            // Instantiate placed the object, this would be the origin and not (1, 2, 3).
            o.AddComponent(new CreationSpy(p => seenAtCreation = p));
            return o;
        });
        SceneObject made = rt.Instantiate(template, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), seenAtCreation);
        // The second call runs the builder again and overwrites seenAtCreation, so the position
        // has to be compared before it.
        Assert.NotSame(made, rt.Instantiate(template, default, System.Numerics.Quaternion.Identity));
    }

    sealed class CreationSpy(Action<System.Numerics.Vector3> seen) : Behaviour
    {
        protected override void OnCreate() => seen(Transform.Position);
    }

    [Fact]
    public void Scene_load_keeps_persistent_objects_and_replaces_the_rest()
    {
        var rt = NewRuntime();
        rt.Scenes.Register("One", r => r.CreateObject("from-one"));
        rt.Scenes.Register("Two", r => r.CreateObject("from-two"));
        rt.Scenes.LoadNow("One");
        SceneObject keeper = rt.CreateObject("keeper");
        keeper.MarkPersistent();

        // Load only requests the change: Current stays "One" until the next Step, whereas LoadNow
        // above has finished when it returns.
        rt.Scenes.Load("Two");
        Assert.Equal("One", rt.Scenes.Current);
        rt.Step(0.01f);

        Assert.Equal("Two", rt.Scenes.Current);
        // The order counts here: the keeper existed before the second scene was built, and
        // "from-one" is gone.
        Assert.Equal(new[] { "keeper", "from-two" }, rt.Objects.Select(o => o.Name));
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on_when_errors_are_not_rethrown()
    {
        // Built without NewRuntime because this case needs RethrowErrors left off. With it on,
        // Step would throw before the later checks.
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var journal = new List<string>();
        rt.CreateObject("bad").AddComponent<Throwing>();
        rt.CreateObject("good").AddComponent(new Probe { Journal = journal });
        // The line looked for names the component type and its object, and its message must also
        // carry the exception's text.
        using (var log = new Storage.LogCapture("Throwing on 'bad'"))
        {
            rt.Step(0.01f);
            Assert.Contains(log.Lines, l => l.Message.Contains("boom"));
        }
        Assert.Contains("p.update", journal);
    }

    sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
    [Fact]
    public void Objects_instantiated_by_a_creation_step_are_created_after_the_rest_of_the_unit()
    {
        var rt = NewRuntime();
        var journal = new List<string>();
        var child = new Template("spawned", r =>
        {
            SceneObject o = r.CreateObject("spawned");
            o.AddComponent(new Probe { Journal = journal, Id = "spawned" });
            return o;
        });
        rt.Build(() =>
        {
            rt.CreateObject("spawner").AddComponent(new Spawner(child, journal));
            rt.CreateObject("later").AddComponent(new Probe { Journal = journal, Id = "later" });
        });
        // The spawner asks for its object before "later" has been created, yet that object comes
        // last: the unit under construction is finished first. The spawner has no enable entry
        // because it overrides only OnCreate.
        Assert.Equal(new[] { "spawner.create", "later.create", "later.enable", "spawned.create", "spawned.enable" }, journal);
    }

    sealed class Spawner(Template template, List<string> journal) : Behaviour
    {
        protected override void OnCreate()
        {
            journal.Add("spawner.create");
            Runtime.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        }
    }
}
