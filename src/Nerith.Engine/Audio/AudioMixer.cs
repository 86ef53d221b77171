using Nerith.Engine.Core;

namespace Nerith.Engine.Audio;

public sealed class AudioMixer
{
    readonly Runtime runtime;

    internal AudioMixer(Runtime runtime) => this.runtime = runtime;

    public Runtime Owner => runtime;
}
