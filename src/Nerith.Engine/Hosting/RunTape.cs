using Nerith.Engine.Core;

namespace Nerith.Engine.Hosting;

/// <summary>
/// Sits between the backend's input and the runtime's step: records each frame, or replaces it with
/// the recorded one. Either side may be absent; with neither, frames pass through untouched.
/// </summary>
public sealed class RunTape(InputRecorder? recorder, InputReplay? replay) : IDisposable
{
    public InputRecorder? Recorder { get; } = recorder;
    public InputReplay? Replay { get; } = replay;

    /// <summary>Call after the backend wrote this frame's input. False when a replay has no frames left.</summary>
    public bool NextFrame(Runtime runtime, ref float unscaledStep)
    {
        if (Replay != null && !Replay.Next(runtime.Input, out unscaledStep)) return false;
        Recorder?.Record(unscaledStep, runtime.Input);
        return true;
    }

    /// <summary>Runs headless frames at <paramref name="host"/>'s frame time (a replay's own times instead).</summary>
    public int Run(HeadlessHost host, int frames)
    {
        int done = 0;
        float frameTime = host.FrameTime;
        for (; done < frames && !host.Runtime.QuitRequested; done++)
        {
            float step = frameTime;
            if (!NextFrame(host.Runtime, ref step)) break;
            host.FrameTime = step;
            host.Step();
        }
        host.FrameTime = frameTime;
        return done;
    }

    /// <summary>
    /// Ends the run after the runtime shut down: a recording stores the end state; a replay compares
    /// with it. False, with what differs, when a replay ended elsewhere, and when the recording stopped early.
    /// </summary>
    public bool Finish(Runtime runtime, out string message)
    {
        message = "";
        if (Recorder == null && Replay == null) return true;
        string end = RunEndState.Of(runtime);
        bool recorded = true;
        if (Recorder != null)
        {
            Recorder.Finish(end);
            recorded = Recorder.Error == null;
            message = Recorder.Error ?? $"Recorded {Recorder.Frames} frames; the run ended in {end}";
        }
        if (Replay == null) return recorded;
        bool same = CompareReplay(Replay, end, out string compared);
        message = recorded ? compared : $"{compared}; {message}";
        return same && recorded;
    }

    static bool CompareReplay(InputReplay replay, string end, out string message)
    {
        if (replay.RecordedEndState == null)
        {
            message = replay.CutOff
                ? $"Replayed {replay.Frames} frames; the recording was cut off, so there is no end state to compare"
                : $"Replayed {replay.Frames} frames and stopped before the recording's end";
            return !replay.CutOff || replay.Frames > 0;
        }
        if (replay.RecordedEndState == end)
        {
            message = $"Replayed {replay.Frames} frames; the run ended in the recorded state ({end})";
            return true;
        }
        message = $"Replayed {replay.Frames} frames; the run ended in {end}, but the recording ended in {replay.RecordedEndState}";
        return false;
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Replay?.Dispose();
    }
}
