/*
 * Checks that the serialisable vector and quaternion structs stand in for the System.Numerics
 * types, in conversion, equality, hashing and JSON text. Each test builds its own values and
 * shares no state, so the order of running does not matter.
 */
using System.Numerics;
using Corvanth.Engine;
using Newtonsoft.Json;
using Tarnvel;

namespace Corvanth.Game.Tests.Core;

public class SerialisableValueTypesTests
{
    [Fact]
    public void Each_type_converts_to_and_from_its_engine_counterpart_without_loss()
    {
        // The components differ in sign and size so that a swapped or rounded one shows; 1e-7f
        // would vanish under rounding to a few decimals.
        var v3 = new Vector3(1.5f, -2.25f, 1e-7f);
        Vector3S s3 = v3;
        Assert.Equal(v3, (Vector3)s3);
        Assert.Equal(v3, s3.ToVector3());

        var v2 = new Vector2(3f, -4f);
        Assert.Equal(v2, ((Vector2S)v2).ToVector2());

        var v4 = new Vector4(1f, 2f, 3f, 4f);
        Assert.Equal(v4, ((Vector4S)v4).ToVector4());

        var q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        QuaternionS qs = q;
        Assert.Equal(q, (Quaternion)qs);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.9f), qs.ToVector4());
    }

    [Fact]
    public void Equality_is_exact_per_component_and_only_within_one_type()
    {
        // 0f and -0f compare equal but differ in their bits, so the hash has to treat them alike
        // too.
        Assert.True(new Vector3S(0f, 1f, 2f) == new Vector3S(-0f, 1f, 2f));
        Assert.Equal(new Vector3S(0f, 1f, 2f).GetHashCode(), new Vector3S(-0f, 1f, 2f).GetHashCode());
        Assert.True(new Vector3S(1f, 2f, 3f) != new Vector3S(1f, 2f, 3.0001f));
        // The first three components match and the fourth is 0, so only the type check can make
        // this false.
        Assert.False(new Vector3S(1f, 2f, 3f).Equals(new Vector4S(1f, 2f, 3f, 0f)));
        Assert.False(new Vector4S(1f, 2f, 3f, 4f).Equals(new QuaternionS(1f, 2f, 3f, 4f)));
        Assert.False(new Vector2S(1f, 2f).Equals(null));
        Assert.True(new QuaternionS(1f, 2f, 3f, 4f).Equals((object)new QuaternionS(1f, 2f, 3f, 4f)));
        // The hash is a plain XOR, so the same components in another order give the same hash.
        Assert.Equal(1f.GetHashCode() ^ 2f.GetHashCode() ^ 3f.GetHashCode(), new Vector3S(1f, 2f, 3f).GetHashCode());
    }

    [Fact]
    public void Both_serialisers_write_exactly_the_component_keys_in_the_invariant_culture()
    {
        Assert.Equal("{\"x\":1.5,\"y\":2.0,\"z\":-3.0}", JsonConvert.SerializeObject(new Vector3S(1.5f, 2f, -3f)));
        Assert.Equal("{\"x\":1.0,\"y\":2.0,\"z\":3.0,\"w\":4.0}", JsonConvert.SerializeObject(new QuaternionS(1f, 2f, 3f, 4f)));
        Assert.Equal("{\"x\":1.5,\"y\":2.0}", JsonRecord.Serialize(new Vector2S(1.5f, 2f)));
        // Whole numbers in the JSON must load into float components as well.
        Assert.Equal(new Vector4S(1f, 2f, 3f, 4.5f), JsonRecord.Deserialize<Vector4S>("{\"x\":1,\"y\":2,\"z\":3,\"w\":4.5}"));
    }
}
