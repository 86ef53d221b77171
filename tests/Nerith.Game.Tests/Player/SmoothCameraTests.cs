/*
 * Puts one camera component in a headless runtime, raises its parent by half a unit and checks
 * that a single frame both logs the change and moves the camera's local height part of the way.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Players;

public class SmoothCameraTests
{
    [Fact]
    public void Each_frame_logs_the_height_change_and_eases_the_local_height_towards_it()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SmoothCamera cam = rt.Build(() => rt.CreateObject("Camera").AddComponent<SmoothCamera>());
        var host = new HeadlessHost(rt, 1f / 60f);
        host.Run(2);

        // Capturing starts after the two warm-up frames, so their messages cannot satisfy the
        // check.
        using var log = new LogCapture();
        SceneObject rig = rt.CreateObject("Rig");
        cam.Transform.SetParent(rig.Transform);
        rig.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.Run(1);

        Assert.True(log.Has("0.5"), string.Join(" | ", log.Lines.Select(l => l.Message)));
        Assert.InRange(cam.Transform.LocalPosition.Y, 0.01f, 0.5f);
    }
}
