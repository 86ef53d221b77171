using Nerith.Engine.Core;

namespace Nerith.Engine.Hosting;

/// <summary>Runs a runtime without a window at a fixed frame time: tests, benchmarks and --headless.</summary>
public sealed class HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
{
    public Runtime Runtime { get; } = runtime;
    public float FrameTime { get; set; } = frameTime;

    public void Step() => Runtime.Step(FrameTime);

    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.Step(FrameTime);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / FrameTime));

    /// <summary>Steps until the condition holds; returns the frames taken, or -1 if it never did.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.Step(FrameTime);
        }
        return condition() ? maxFrames : -1;
    }
}
