/*
 * Checks the synthesized game clips as raw sample data: repeatable, audible, within full scale
 * and, for loops, free of a jump at the seam. Two sets are generated once for the class, and the
 * theories pick clips from them by index. The last test covers the per-runtime cache instead.
 */
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Game.Content;

namespace Nerith.Game.Tests.Sound;

public class GameSoundsTests
{
    /// <summary>
    /// Two separate generations, so that comparing them shows whether synthesis depends on anything
    /// that changes between runs.
    /// </summary>
    static readonly GameSoundSet first = GameSounds.Create();
    static readonly GameSoundSet second = GameSounds.Create();

    static AudioClip[] Clips(GameSoundSet set) =>
    [
        set.Item1, set.Item2, set.PowerDown, set.ZoneChange, set.EnemyLockOn, set.Constructed,
        set.EngineIdle, set.EngineLow, set.EngineMid, set.EngineHigh, set.EngineThrottle, set.EngineBoost, set.RidingSong,
    ];

    static AudioClip[] Loops(GameSoundSet set) =>
        [set.EngineIdle, set.EngineLow, set.EngineMid, set.EngineHigh, set.EngineThrottle, set.EngineBoost, set.RidingSong];

    /// <summary>
    /// Indexes come from the array's own length, so a clip added to Clips is tested without
    /// touching the theories.
    /// </summary>
    public static TheoryData<int> ClipIndexes() => new(Enumerable.Range(0, Clips(first).Length));

    public static TheoryData<int> LoopIndexes() => new(Enumerable.Range(0, Loops(first).Length));

    [Theory]
    [MemberData(nameof(ClipIndexes))]
    public void Every_clip_comes_out_the_same_each_time_it_is_made(int index)
    {
        AudioClip a = Clips(first)[index], b = Clips(second)[index];
        Assert.Equal(a.Name, b.Name);
        Assert.Equal(a.SampleRate, b.SampleRate);
        Assert.Equal(a.Samples, b.Samples);
    }

    [Theory]
    [MemberData(nameof(ClipIndexes))]
    public void Every_clip_is_audible_and_never_clips(int index)
    {
        AudioClip clip = Clips(first)[index];
        float peak = 0f;
        foreach (float s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Theory]
    [MemberData(nameof(LoopIndexes))]
    public void Every_loop_joins_its_end_to_its_start_without_a_jump(int index)
    {
        // In a loop the first sample follows the last, so that step is judged against the largest
        // one between neighbours.
        float[] s = Loops(first)[index].Samples;
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // The seam may be no bigger a step than the clip already takes somewhere inside.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam step {MathF.Abs(s[0] - s[^1])}, largest inner step {largestStep}");
    }

    [Fact]
    public void The_riding_song_is_long_enough_to_join_fourteen_seconds_in()
    {
        // Playback starts 14 s in, so this leaves over 10 s before the loop comes round.
        Assert.True(first.RidingSong.Length > 14f + 10f);
    }

    [Fact]
    public void Each_runtime_makes_its_clips_once()
    {
        var one = new Runtime(new RuntimeOptions { Seed = 1 });
        var other = new Runtime(new RuntimeOptions { Seed = 1 });
        // The cache goes by runtime instance: equal seeds still give separate sets.
        Assert.Same(GameSounds.For(one), GameSounds.For(one));
        Assert.NotSame(GameSounds.For(one), GameSounds.For(other));
    }
}
