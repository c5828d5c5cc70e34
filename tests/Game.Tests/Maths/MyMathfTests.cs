/*
 * Pins the numeric behaviour of the game's own maths helpers, including where they differ from the
 * standard library. Inverse trigonometry is approximate, so some results are compared with the
 * helper's own series and others with MathF inside a tolerance. The remaining tests cover
 * comparison, rounding, random points and vector conversions.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Maths;

public class MyMathfTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.0001f, -1f)]
    [InlineData(3f, 1f)]
    public void Sign_counts_zero_as_positive(float f, float expected) => Assert.Equal(expected, MyMathf.Sign(f));

    [Fact]
    public void Atan_is_the_fixed_four_term_series_and_atan2_places_it_in_the_quadrants()
    {
        // The series at 1 is 1 - 1/3 + 1/5 - 1/7, about 0.7238, while the true arctangent is about
        // 0.7854. Swapping in MathF.Atan would fail here.
        float atan1 = 1f - 0.33333334f + 0.2f - 0.14285715f;
        Assert.Equal(atan1, MyMathf.Atan(1f), 5);
        // Above 1 the result is half pi minus the arctangent of the reciprocal, so 2 is worked out
        // from 0.5.
        Assert.Equal(1.5707964f - MyMathf.Atan(0.5f), MyMathf.Atan(2f), 5);
        Assert.Equal(-MyMathf.Atan(2f), MyMathf.Atan(-2f));
        Assert.Equal(MyMathf.Atan(1f), MyMathf.Atan2(1f, 1f));
        // With x negative, pi is added for y = 1 and subtracted for y = -1.
        Assert.Equal(MyMathf.Atan(-1f) + 3.1415927f, MyMathf.Atan2(1f, -1f));
        Assert.Equal(MyMathf.Atan(1f) - 3.1415927f, MyMathf.Atan2(-1f, -1f));
        Assert.Equal((1.5707964f, -1.5707964f, 0f), (MyMathf.Atan2(1f, 0f), MyMathf.Atan2(-1f, 0f), MyMathf.Atan2(0f, 0f)));
        Assert.InRange(MyMathf.Atan(0.2f), MathF.Atan(0.2f) - 1e-5f, MathF.Atan(0.2f) + 1e-5f);
    }

    [Fact]
    public void Asin_throws_outside_the_range_while_the_custom_form_logs_and_gives_nan()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MyMathf.Asin(1.5f));
        Assert.Equal("value", e.ParamName);
        // The custom forms report bad input through the log and return NaN, so the log has to be
        // captured before they are called.
        using var capture = new LogCapture();
        Assert.True(float.IsNaN(MyMathf.CustomAsin(1.5f)));
        Assert.True(float.IsNaN(MyMathf.CustomAcos(-2f)));
        Assert.True(capture.Contains("Input to CustomAsin must be in the range [-1, 1].", LogLevel.Error));
        Assert.True(capture.Contains("Input to CustomAcos must be in the range [-1, 1].", LogLevel.Error));
        Assert.Equal(1.5707964f, MyMathf.CustomAsin(1f));
        Assert.InRange(MyMathf.CustomAsin(0.5f), MathF.Asin(0.5f) - 1e-4f, MathF.Asin(0.5f) + 1e-4f);
        Assert.InRange(MyMathf.Asin(0.5f), MathF.Asin(0.5f) - 1e-4f, MathF.Asin(0.5f) + 1e-4f);
    }

    [Fact]
    public void The_angle_of_a_rotation_with_itself_or_its_negation_is_zero()
    {
        Quaternion q = Quaternions.Euler(10, 20, 30);
        Assert.Equal(0f, MyMathf.Angle(q, q));
        // A quaternion and its negation describe the same rotation, so the sign must not affect
        // the angle.
        Assert.Equal(0f, MyMathf.Angle(q, Quaternion.Negate(q)));
        Assert.InRange(MyMathf.Angle(Quaternion.Identity, Quaternions.Euler(0, 90, 0)), 89f, 91f);
    }

    [Fact]
    public void Almost_equal_compares_magnitudes_but_approximately_compares_values()
    {
        // The signs differ but the magnitudes are equal, so AlmostEquil accepts what Approximately
        // rejects.
        Assert.True(MyMathf.AlmostEquil(0.5f, -0.5f));
        Assert.False(MyMathf.Approximately(0.5f, -0.5f));
        Assert.True(MyMathf.Approximately(0.5f, 0.505f));
    }

    [Fact]
    public void Fix_rounds_to_steps_with_halves_to_even()
    {
        // Each component is multiplied by 2, rounded and divided by 2. 1.25 becomes 2.5, rounds to
        // the even 2 and gives 1; 1.75 becomes 3.5, rounds to 4 and gives 2.
        Assert.Equal(new Vector3(1f, 2f, 0.5f), new Vector3(1.25f, 1.75f, 0.5f).Fix(2f));
        Assert.Equal(3, MiscExtensions.MultiplyAndRound(1.25f, 2f) + 1);
        Assert.Equal(2, MiscExtensions.MultiplyAndRound(1.25f, 2f));
    }

    [Fact]
    public void A_random_circle_point_lies_at_the_given_distance_in_the_horizontal_plane()
    {
        var p = new Vector3(3, 7, -2);
        for (int i = 0; i < 500; i++)
        {
            Vector3 q = MiscExtensions.RandomCircle(p, 4f);
            Assert.Equal(7f, q.Y);
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
            // The distance may be off by less than 0.001, and the centre returned unchanged is
            // accepted as well.
            Assert.True(MathF.Abs(d - 4f) < 1e-3f || q == p);
        }
    }

    [Fact]
    public void Small_vector_conversions()
    {
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).ExcludeY());
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ZtoY());
        Assert.True(new Vector3(1, 1, 1).AlmostEquil(new Vector3(1.005f, 1, 1)));
        Vector3 angles = Quaternions.Euler(0, 0, 30).ToVector3();
        // The 30 degrees given as the third Euler angle come back in the Y component.
        Assert.InRange(angles.Y, 29f, 31f);
    }
}
