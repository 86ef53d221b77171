using Nerith.Engine.Core;

namespace Nerith.Engine.Audio;

/// <summary>The ears of the scene: 3D sources are attenuated and panned from this object's transform.
/// When several are enabled, the first one enabled hears.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Runtime.Tracked<AudioListener>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<AudioListener>().Remove(this);
}
