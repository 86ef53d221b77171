/*
 * Checks that the runtime's tracked set for each drawable component type follows the component's
 * life. For each kind, one object with one component is created, and the set's size is read after
 * disabling, deactivating, reactivating and destroying. Each state is undone before the next, so a
 * wrong count points at a single transition.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class RenderRegistrationTests
{
    public static TheoryData<string> Kinds => new() { "mesh", "camera", "light", "terrain", "particles", "trail" };

    // The desktop draws from these sets instead of walking the scene, so they must follow enable and active.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Drawable_components_are_tracked_only_while_live(string kind)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject obj = runtime.CreateObject(kind);
        Func<int> tracked;
        Component component;
        switch (kind)
        {
            case "mesh": component = obj.AddComponent<MeshRenderer>(); tracked = () => runtime.Tracked<MeshRenderer>().Count; break;
            case "camera": component = obj.AddComponent<Camera>(); tracked = () => runtime.Tracked<Camera>().Count; break;
            case "light": component = obj.AddComponent<Light>(); tracked = () => runtime.Tracked<Light>().Count; break;
            case "terrain": component = obj.AddComponent<TerrainRenderer>(); tracked = () => runtime.Tracked<TerrainRenderer>().Count; break;
            case "particles": component = obj.AddComponent<ParticleSystem>(); tracked = () => runtime.Tracked<ParticleSystem>().Count; break;
            // "trail" lands here, and so would any name without a case, so a new kind needs its
            // own case.
            default: component = obj.AddComponent<TrailRenderer>(); tracked = () => runtime.Tracked<TrailRenderer>().Count; break;
        }
        Assert.Equal(1, tracked());
        component.Enabled = false;
        Assert.Equal(0, tracked());
        component.Enabled = true;
        obj.SetActive(false);
        Assert.Equal(0, tracked());
        obj.SetActive(true);
        Assert.Equal(1, tracked());
        runtime.Destroy(obj);
        // Destruction is checked after a step, so the set need not be empty as soon as Destroy
        // returns.
        runtime.Step(1f / 60f);
        Assert.Equal(0, tracked());
    }
}
