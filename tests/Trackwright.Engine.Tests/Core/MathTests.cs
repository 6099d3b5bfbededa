/*
 * These tests cover the small maths helpers: angle blending, response curves and seeded random
 * numbers. Each calls a helper with chosen inputs and compares the result with a value worked out
 * by hand, or with a range.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The result is compared through DeltaAngle, so 360 and 0 count as the same angle. From 350 to
    /// 10 is +20, and half of that reaches 360.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]     // the short way round, through 0
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 90, 0.5f, 45)]
    [InlineData(170, -170, 0.5f, 180)]
    public void LerpAngle_takes_the_short_way(float a, float b, float t, float expected) =>
        Assert.Equal(0f, MathX.DeltaAngle(expected, MathX.LerpAngle(a, b, t)), 3);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.5f, 5)]
    [InlineData(1, 10)]
    [InlineData(-3, 0)]       // held at the ends
    [InlineData(7, 10)]
    public void Linear_curve_interpolates_and_clamps(float t, float expected) =>
        Assert.Equal(expected, ResponseCurve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    [Fact]
    public void Smooth_curve_passes_through_its_points_with_flat_ends()
    {
        var c = ResponseCurve.Smooth((0, 1), (1, 3), (2, 2));
        Assert.Equal(1f, c.Evaluate(0), 5);
        Assert.Equal(3f, c.Evaluate(1), 5);
        Assert.Equal(2f, c.Evaluate(2), 5);
        // A straight line to (1, 3) would have risen 0.02 by here, so the limit of 0.01 proves the
        // flat start.
        Assert.InRange(c.Evaluate(0.01f) - 1f, 0f, 0.01f);   // flat start
        Assert.InRange(c.Evaluate(1.5f), 2f, 3f);
    }

    [Fact]
    public void Seeded_random_repeats_and_ranges_hold()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        // An empty range gives back its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }
}
