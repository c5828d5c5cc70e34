/*
 * Pins the response curves that turn a raw input into a utility between 0 and 1. The theory builds
 * a StoicResponse field by field, evaluates it at one x and compares the result, so its rows serve
 * as the table of curve formulas, clamping and boundary cases. The fact covers the two
 * constructors, which choose the curve type by the number of arguments. Nothing here needs an
 * engine host or shared state.
 */
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Ai;

public class StoicResponseTests
{
    /// <summary>
    /// Rows worth working by hand: Exponential 3 * 0.25^0.5 is 1.5, held to 1. Logistic with slope
    /// 10 and threshold 0.5 gives 1 / (1 + e^-5) = 0.9933072 at x = 1. Quadratic with exponent 8
    /// gives 8 * 0.5 * 0.5 = 2, held to 1. The two undefined types carry an offset of 1 yet expect
    /// 0, so the offset is not added for them.
    /// </summary>
    [Theory]
    // type, slope, exponent, threshold, offset, x, expected
    [InlineData(StoicFunctionType.Linear, 2f, 0f, 0f, 0f, 0.25f, 0.5f)]
    [InlineData(StoicFunctionType.Linear, 1f, 0f, 0f, 0.5f, 0.75f, 1f)] // clamped above
    [InlineData(StoicFunctionType.Linear, 0.5f, 0f, 0f, 0f, 3f, 0.5f)] // 3 is read as 1
    [InlineData(StoicFunctionType.Linear, 1f, 0f, 0f, 0.2f, -2f, 0.2f)] // -2 is read as 0
    [InlineData(StoicFunctionType.InverseLinear, 1f, 0f, 0f, 0f, 0.25f, 0.75f)]
    [InlineData(StoicFunctionType.InverseLinear, 1f, 0f, 0f, -0.5f, 0.75f, 0f)] // clamped below
    [InlineData(StoicFunctionType.Exponential, 1f, 2f, 0f, 0f, 0.5f, 0.25f)]
    [InlineData(StoicFunctionType.Exponential, 3f, 0.5f, 0f, 0f, 0.25f, 1f)]
    [InlineData(StoicFunctionType.Logistic, 0f, 0f, 0.3f, 0f, 0f, 0.5f)] // a flat slope is one half everywhere
    [InlineData(StoicFunctionType.Logistic, 0f, 0f, 0.3f, 0f, 1f, 0.5f)]
    [InlineData(StoicFunctionType.Logistic, 10f, 0f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(StoicFunctionType.Logistic, 10f, 0f, 0.5f, 0f, 1f, 0.9933072f)]
    [InlineData(StoicFunctionType.Step, 1f, 0f, 0.5f, 0f, 0.5f, 1f)] // rises at the threshold
    [InlineData(StoicFunctionType.Step, 1f, 0f, 0.5f, 0f, 0.49f, 0f)]
    [InlineData(StoicFunctionType.Step, 0.5f, 0f, 0.5f, 0f, 0.2f, 1f)] // a slope of one half falls
    [InlineData(StoicFunctionType.Step, 0.5f, 0f, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(StoicFunctionType.Quadratic, 100f, 2f, 0f, 0f, 0.5f, 0.5f)] // the exponent is the factor, the slope is unused
    [InlineData(StoicFunctionType.Quadratic, 0f, 8f, 0f, 0f, 0.5f, 1f)]
    [InlineData((StoicFunctionType)6, 1f, 1f, 0f, 1f, 0.5f, 0f)]
    [InlineData((StoicFunctionType)(-1), 1f, 1f, 0f, 1f, 0.5f, 0f)]
    public void Curves_give_their_documented_values(StoicFunctionType type, float slope, float exponent, float threshold,
        float offset, float x, float expected)
    {
        var response = new StoicResponse { type = type, slope = slope, exponent = exponent, threshold = threshold, offset = offset };
        // Compared to five decimal places, because the power and logistic rows are not exact in
        // float.
        Assert.Equal(expected, response.Evaluate(x), 5);
    }

    [Fact]
    public void The_two_constructors_make_an_exponential_and_a_linear_curve()
    {
        var exponential = new StoicResponse(2f, 3f);
        // The threshold defaults to 0.5 in both constructors; the one-argument form also leaves
        // the exponent at 0.5, which a linear curve does not read.
        Assert.Equal((StoicFunctionType.Exponential, 2f, 3f, 0.5f, 0f),
            (exponential.type, exponential.slope, exponential.exponent, exponential.threshold, exponential.offset));
        var linear = new StoicResponse(0.7f);
        Assert.Equal((StoicFunctionType.Linear, 0.7f, 0.5f, 0.5f, 0f),
            (linear.type, linear.slope, linear.exponent, linear.threshold, linear.offset));
    }
}
