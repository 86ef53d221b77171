using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Effects;

namespace Nerith.Game.Content;

/// <summary>
/// The riding effects of a scene: the post-processing volume driven by the player's speed and the bike's
/// boost, and the tunnel vignette with the rider's camera.
/// </summary>
public static class ScreenEffects
{
    const float VignetteDistance = 0.2f;

    /// <summary>The speed effects for a rider's camera, with the vignette in front of it.</summary>
    public static PostProcessManager Build(Runtime runtime, SceneObject player, SceneObject bike, SceneObject camera)
    {
        PostProcessManager manager = SpeedEffects(runtime, player, bike);
        // Just in front of the eye, riding with it; at the open size its soft edge starts beyond the corners of a 16:9 view.
        Vignette vignette = camera.CreateChild("Vignette", new Vector3(0f, 0f, VignetteDistance)).AddComponent<Vignette>();
        vignette.bike = bike;
        vignette.volume = manager.postProcessObj!.GetComponent<PostProcessVolume>();
        return manager;
    }

    /// <summary>The volume and what drives it; <paramref name="sharpDistance"/> keeps what rides with the camera (the bike under a chase camera) sharp.</summary>
    public static PostProcessManager SpeedEffects(Runtime runtime, SceneObject player, SceneObject bike, float sharpDistance = 2.5f)
    {
        SceneObject volumeObject = runtime.CreateObject("PostProcessing");
        volumeObject.AddComponent<PostProcessVolume>().SharpDistance = sharpDistance;
        PostProcessManager manager = volumeObject.AddComponent<PostProcessManager>();
        manager.postProcessObj = volumeObject;
        manager.player = player;
        manager.bike = bike;
        return manager;
    }
}
