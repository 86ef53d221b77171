namespace Nerith.Game.Content;

/// <summary>
/// A sine by rotating a unit vector one step a sample: a few multiplies instead of a sine call, which
/// keeps long clips like the riding song quick to make.
/// </summary>
public struct Oscillator
{
    double cos = 1.0, sin;
    readonly double stepCos, stepSin;

    public Oscillator(float hertz, int sampleRate)
    {
        double step = Math.Tau * hertz / sampleRate;
        stepCos = Math.Cos(step);
        stepSin = Math.Sin(step);
    }

    /// <summary>The current sample, then one step on.</summary>
    public float Next()
    {
        float value = (float)sin;
        double c = cos * stepCos - sin * stepSin;
        sin = sin * stepCos + cos * stepSin;
        cos = c;
        return value;
    }
}
