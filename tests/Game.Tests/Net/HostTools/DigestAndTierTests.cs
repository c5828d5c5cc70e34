/*
 * Compares the results of pure helper functions with fixed expected values, so no world is set up
 * and the tests share no state. The theories place their rows at the edges where a tier changes or
 * where rounding could go the wrong way.
 */
using System.Numerics;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.HostTools;

/// <summary>The digest helpers, reputation icons by tier and the position serial a save writes.</summary>
public sealed class DigestAndTierTests
{
    [Fact]
    public void Digests_are_SHA1_and_only_two_equal_20_byte_arrays_verify()
    {
        // The well-known SHA-1 test value for "abc" pins the algorithm, which a comparison of two
        // own results could not.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", Convert.ToHexStringLower(Hash.SHA1("abc")));
        Assert.Equal(Hash.SHA1("abc"), Hash.SHA1("abc"u8.ToArray()));
        byte[] a = Hash.SHA1("abc");
        // The clone is a separate array, so equality has to come from the bytes and not the
        // reference.
        Assert.True(Hash.verifyHash(a, (byte[])a.Clone()));
        // Equal content is not enough: 19 and 21 bytes are refused, and null gives false instead
        // of an exception.
        Assert.False(Hash.verifyHash(a[..19], a[..19]));
        Assert.False(Hash.verifyHash(a, [.. a, 0]));
        Assert.False(Hash.verifyHash(null, null));
        Assert.False(Hash.verifyHash(a, Hash.SHA1("abd")));
    }

    [Fact]
    public void A_combined_digest_is_the_SHA1_of_the_digests_end_to_end()
    {
        byte[] a = Hash.SHA1("a"), b = Hash.SHA1("b");
        Assert.Equal(Hash.SHA1([.. a, .. b]), Hash.combine([a, b]));
        Assert.NotEqual(Hash.combine([a, b]), Hash.combine([b, a]));
        // A short digest throws instead of being hashed into the result.
        Assert.Throws<ArgumentException>(() => Hash.combine([a, a[..19]]));
    }

    /// <summary>
    /// Negative tiers mirror the positive ones: 6 gives hero_1 and -6 bandit_1. int.MinValue has no
    /// positive counterpart in an int, so code that simply negates the value would break on that
    /// row.
    /// </summary>
    [Theory]
    [InlineData(0, "neutral")]
    [InlineData(1, "hero_0")]
    [InlineData(5, "hero_0")]
    [InlineData(6, "hero_1")]
    [InlineData(10, "hero_1")]
    [InlineData(11, "hero_2")]
    [InlineData(21, "hero_3")]
    [InlineData(41, "hero_4")]
    [InlineData(70, "hero_4")]
    [InlineData(71, "hero_5")]
    [InlineData(int.MaxValue, "hero_5")]
    [InlineData(-1, "bandit_0")]
    [InlineData(-5, "bandit_0")]
    [InlineData(-6, "bandit_1")]
    [InlineData(-40, "bandit_3")]
    [InlineData(-71, "bandit_5")]
    [InlineData(int.MinValue, "bandit_5")]
    public void Reputation_icons_follow_the_tiers(int reputation, string icon)
    {
        Assert.Equal("Textures/Icons/" + icon, Reputation.getIcon(reputation));
    }

    /// <summary>
    /// Flooring shows below zero: -0.004 becomes -0.01, where truncation would give 0. A yaw of
    /// -90.5 wraps to 269.5 and is cut to 269, and 720 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(10.37f, 2f, -0.004f, 90f, "10.37;2;-0.01;90;")]
    [InlineData(0f, 0f, 0f, -90.5f, "0;0;0;269;")]
    [InlineData(1.999f, -3.5f, 100f, 359.9f, "1.99;-3.5;100;359;")]
    [InlineData(0f, 0f, 0f, 720f, "0;0;0;0;")]
    public void The_position_serial_floors_coordinates_to_hundredths_and_truncates_the_yaw_into_0_to_359(float x, float y, float z, float yaw, string serial)
    {
        Assert.Equal(serial, Player.PositionSerial(new Vector3(x, y, z), yaw));
    }
}
