namespace Nerith.Engine.Hosting;

/// <summary>A recording that cannot be played: damaged, or cut off before its first frame.</summary>
public sealed class RecordingRefusedException(string message, bool cutOff, Exception? inner = null) : IOException(message, inner)
{
    /// <summary>The file ends early but what it holds is intact (the recording was killed).</summary>
    public bool CutOff { get; } = cutOff;
}
