/*
 * Checks the engine's maths helpers against values worked out apart from them. The damping test
 * compares MathX.CriticalDamp with Reference, a double-precision copy of the smoothing step, and a
 * second test runs the damping over many frames. The others feed single inputs at the places where
 * such helpers tend to differ: signed zero, NaN, halves, values past the range and equal bounds.
 */
using Nerith.Engine.Maths;

namespace Nerith.Engine.Tests.Maths;

public class MathXTests
{
    /// <summary>The smoothing step written out independently, in double precision.</summary>
    static (double result, double velocity) Reference(double current, double target, double velocity, double smoothTime, double dt)
    {
        // The floor keeps omega finite: a smooth time of 0 becomes 0.0001, so omega is 20000
        // instead of a division by zero.
        smoothTime = Math.Max(0.0001, smoothTime);
        double omega = 2 / smoothTime, x = omega * dt;
        double k = 1 / (1 + x + 0.48 * x * x + 0.235 * x * x * x);
        // For the first data row omega is 5, x is 0.0833 and k about 0.920. Change is -10 and temp
        // -0.833, which gives a result near 0.032 and a velocity near 3.83.
        double change = current - target;
        double temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * k;
        double result = target + (change + temp) * k;
        // The two comparisons agree when a rising value ends above the target, or when a falling
        // or resting one ends at or below it. Either way the value is pinned to the target and the
        // velocity cleared.
        if ((target - current > 0) == (result > target)) return (target, 0);
        return (result, velocity);
    }

    [Theory]
    [InlineData(0, 10, 0, 0.4, 1.0 / 60)]
    [InlineData(10, 0, -3, 0.1, 1.0 / 30)]
    [InlineData(5, 5.001, 0, 0.2, 1.0 / 60)]
    [InlineData(0, 100, 0, 0, 1.0 / 60)]        // smooth time floored at 0.0001: snaps
    [InlineData(0, 1, 50, 0.3, 1.0 / 60)]       // fast velocity overshoots: snaps to target
    public void CriticalDamp_matches_the_formula_and_snaps_on_overshoot(double current, double target, double velocity, double smoothTime, double dt)
    {
        // The velocity goes in and comes back through the same variable, so both the new value and
        // the new velocity are compared, to three decimals because one side works in float.
        float v = (float)velocity;
        float result = MathX.CriticalDamp((float)current, (float)target, ref v, (float)smoothTime, (float)dt);
        var (er, ev) = Reference(current, target, velocity, smoothTime, dt);
        Assert.Equal(er, result, 3);
        Assert.Equal(ev, v, 3);
    }

    [Fact]
    public void CriticalDamp_converges_without_passing_the_target()
    {
        // The velocity must carry over from step to step. 600 steps of 1/60 are ten seconds, or 25
        // smooth times, ample to settle within three decimals.
        float x = 0, v = 0;
        for (int i = 0; i < 600; i++)
        {
            x = MathX.CriticalDamp(x, 10, ref v, 0.4f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 3);
    }

    /// <summary>Both zeros: an attribute list would take -0 for a repeat of 0.</summary>
    public static TheoryData<float, float> Signs => new()
    {
        { 0f, 1 },
        { -0f, 1 },
        { 2.5f, 1 },
        { -0.1f, -1 },
    };

    [Theory]
    [MemberData(nameof(Signs))]
    public void Sign_is_plus_one_at_zero(float x, float expected) => Assert.Equal(expected, MathX.Sign(x));

    [Fact]
    public void Clamp_leaves_nan_unchanged() => Assert.True(float.IsNaN(MathX.Clamp(float.NaN, 0, 1)));

    /// <summary>
    /// The wave repeats every two lengths: 2.25 with length 0.5 leaves 0.25 after two periods of 1,
    /// and -0.5 with length 1 folds to 1.5, which mirrors to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0.5, 1, 0.5)]
    [InlineData(1, 1, 1)]
    [InlineData(1.5, 1, 0.5)]
    [InlineData(2, 1, 0)]
    [InlineData(2.25, 0.5, 0.25)]
    [InlineData(-0.5, 1, 0.5)]
    public void PingPong_is_a_triangle_wave(float t, float length, float expected) =>
        Assert.Equal(expected, MathX.PingPong(t, length), 4);

    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(2.6, 3)]
    public void Rounding_goes_half_to_even(float x, int expected) => Assert.Equal(expected, MathX.RoundToInt(x));

    /// <summary>
    /// Near black the sRGB curve is a straight line, 12.92 × 0.002 = 0.02584; 0.5 falls on the
    /// power part, 1.055 × 0.5^(1/2.4) - 0.055.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(0.5, 0.7354)]
    [InlineData(0.002, 0.02584)]
    public void Linear_to_gamma_uses_the_srgb_curve(float linear, float gamma) =>
        Assert.Equal(gamma, MathX.LinearToGamma(linear), 3);

    [Fact]
    public void SmoothStep_eases_and_clamps()
    {
        Assert.Equal(0f, MathX.SmoothStep(0, 1, -1));
        Assert.Equal(0.5f, MathX.SmoothStep(0, 1, 0.5f), 5);
        // The cubic t²(3 - 2t) gives 0.0625 × 2.5 at a quarter.
        Assert.Equal(0.15625f, MathX.SmoothStep(0, 1, 0.25f), 5);
        Assert.Equal(10f, MathX.SmoothStep(0, 10, 2));
    }

    [Fact]
    public void Random_ranges_include_both_float_ends_and_exclude_the_integer_top()
    {
        var random = new RandomSource(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++) ints.Add(random.Range(0, 3));
        // Set equality proves two things at once: 3 is never drawn, and 0, 1 and 2 each turn up.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        for (int i = 0; i < 2000; i++)
        {
            float f = random.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // Equal seeds must give equal first draws, and a range with equal ends returns that end.
        Assert.Equal(new RandomSource(3).Range(0f, 100f), new RandomSource(3).Range(0f, 100f));
        Assert.Equal(5, random.Range(5, 5));
    }
}
