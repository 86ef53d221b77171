using Nerith.Engine.Audio;
using Nerith.Engine.Core;

namespace Nerith.Game.Audio;

/// <summary>The title menu's music: its source plays while the stored music switch is on.</summary>
public sealed class MenuMusic : Behaviour
{
    public AudioSource? music;

    public void Apply(bool on)
    {
        if (music != null) music.Enabled = on;
    }
}
