using Nerith.Engine.Core;

namespace Nerith.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window at a fixed frame time: tests, benchmarks and --headless. Each frame
/// also mixes a frame's worth of sound, so clips play out and end as they would with a device.
/// </summary>
public sealed class HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
{
    float[] mixBuffer = [];
    double mixCarry;

    public Runtime Runtime { get; } = runtime;
    public float FrameTime { get; set; } = frameTime;

    /// <summary>Receives every mixed block (stereo, interleaved), e.g. to write what would be heard to a WAV.</summary>
    public Action<ReadOnlySpan<float>>? AudioSink { get; set; }

    public void Step()
    {
        Runtime.Step(FrameTime);
        MixFrame();
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    void MixFrame()
    {
        // Carry the fraction so 1/60 s at 44.1 kHz averages out to exactly 735 frames per step.
        mixCarry += Runtime.Time.UnscaledDeltaTime * Runtime.Audio.SampleRate;
        int frames = (int)mixCarry;
        mixCarry -= frames;
        if (frames == 0) return;
        if (mixBuffer.Length < frames * 2) mixBuffer = new float[frames * 2];
        Span<float> block = mixBuffer.AsSpan(0, frames * 2);
        Runtime.Audio.Mix(block);
        AudioSink?.Invoke(block);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / FrameTime));

    /// <summary>Steps until the condition holds; returns the frames taken, or -1 if it never did.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        return condition() ? maxFrames : -1;
    }
}
