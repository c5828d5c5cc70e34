/*
 * Pins down how RPC methods get their 16-bit ids and which methods a class offers through
 * RpcMethodCache. The id is a folded hash of a signature made of the runtime class name and the
 * method name, so sender and receiver must agree on both. Small nested behaviours with marked,
 * unmarked, inherited and overloaded methods are looked up by type or by component. Tables are
 * static and outlive a test, which matters to the test that counts logged collisions.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

public class RpcMethodCacheTests
{
    public RpcMethodCacheTests()
    {
        Log.ConsoleEnabled = false;
    }

    [Fact]
    public void The_id_is_fnv1a_over_utf16_units_folded_by_xor_of_its_halves()
    {
        // 0x1A ^ 0xE9 is 0xF3 and 0x47 ^ 0x0B is 0x4C, which gives 0xF34C, or 62284 in decimal. A
        // change to this value changes ids that peers exchange.
        Assert.Equal(0xF34C, RpcMethodCache.ComputeHash("abc"));
        Assert.Equal(62284, RpcMethodCache.ComputeHash("abc"));
        // 0x1A47E90B folded: 0x1A47 ^ 0xE90B.
        Assert.Equal((ushort)(0x1A47 ^ 0xE90B), RpcMethodCache.ComputeHash("abc"));
        // Code units above 0xFF take part whole, not as two bytes.
        Assert.NotEqual(RpcMethodCache.ComputeHash("\u0100"), RpcMethodCache.ComputeHash("\u0001"));
        Assert.Equal(Fold(StableHash.Of("Tarnvel.Gun.shoot")), RpcMethodCache.ComputeHash("Tarnvel.Gun.shoot"));
    }

    /// <summary>
    /// Moves the upper half of the hash onto the lower, and the cast keeps the low 16 bits.
    /// </summary>
    private static ushort Fold(int hash) => (ushort)((uint)hash ^ ((uint)hash >> 16));

    public class Outer
    {
        /// <summary>
        /// Two levels of nesting, to show that a plus stands before each nested name.
        /// </summary>
        public class Inner : Behaviour
        {
            [PunRPC] public void ping() { }
        }
    }

    [Fact]
    public void The_signature_is_the_runtime_class_full_name_dot_method_with_plus_for_nested_classes()
    {
        Assert.Equal("Corvanth.Game.Tests.Net.RpcMethodCacheTests+Outer+Inner.ping",
            RpcMethodCache.BuildSignature(typeof(Outer.Inner), "ping"));
        // The looked-up id and the directly computed one must both match the hash of the
        // written-out signature.
        ushort id = RpcMethodCache.GetMethodId(typeof(Outer.Inner), "ping");
        Assert.Equal(RpcMethodCache.ComputeHash("Corvanth.Game.Tests.Net.RpcMethodCacheTests+Outer+Inner.ping"), id);
        Assert.Equal(id, RpcMethodCache.ComputeMethodHash(typeof(Outer.Inner), "ping"));
    }

    public class Base : Behaviour
    {
        [PunRPC] public void fromPublicBase() { }

        [PunRPC] protected void fromProtectedBase() { }

        /// <summary>
        /// Reflection on a derived class does not return private methods of its base, so this
        /// handler belongs to Base alone.
        /// </summary>
        [PunRPC] private void fromPrivateBase() { }

        public void unmarked() { }

        [PunRPC] public virtual void overridden() { }
    }

    public class Derived : Base
    {
        [PunRPC] private void own() { }

        /// <summary>
        /// Has no mark itself. It is still offered because the mark on the base method counts for
        /// the override.
        /// </summary>
        public override void overridden() { }

    }

    // Used by one test only: its table is built (and the clash logged) the first time it is asked for.
    public class Overloads : Behaviour
    {
        [PunRPC] public void twice(int a) { }

        /// <summary>
        /// Parameter types are not part of the signature, so both overloads hash to the same id.
        /// </summary>
        [PunRPC] public void twice(string a) { }
    }

    [Fact]
    public void A_class_offers_its_own_marked_methods_and_the_public_and_protected_ones_it_inherits()
    {
        using var capture = new LogCapture();
        Assert.NotNull(RpcMethodCache.GetMethod(typeof(Derived), "own"));
        Assert.NotNull(RpcMethodCache.GetMethod(typeof(Derived), "fromPublicBase"));
        Assert.NotNull(RpcMethodCache.GetMethod(typeof(Derived), "fromProtectedBase"));
        Assert.NotNull(RpcMethodCache.GetMethod(typeof(Derived), "overridden"));
        Assert.Null(RpcMethodCache.GetMethod(typeof(Derived), "fromPrivateBase"));
        Assert.Null(RpcMethodCache.GetMethod(typeof(Derived), "unmarked"));
        // The same private method is found when its declaring class is asked, so its absence above
        // comes from inheritance and not from the mark.
        Assert.NotNull(RpcMethodCache.GetMethod(typeof(Base), "fromPrivateBase"));

        // Inherited methods are hashed with the runtime class's name.
        RpcMethod inherited = RpcMethodCache.GetMethod(typeof(Derived), "fromPublicBase")!;
        // One inherited method has a different id per runtime class, so an id computed from Base
        // does not find it on Derived.
        Assert.Equal(RpcMethodCache.GetMethodId(typeof(Derived), "fromPublicBase"), inherited.Id);
        Assert.NotEqual(RpcMethodCache.GetMethodId(typeof(Base), "fromPublicBase"), inherited.Id);
    }

    [Fact]
    public void An_overload_shares_its_id_so_only_the_first_listed_is_kept_and_the_clash_is_logged()
    {
        using var capture = new LogCapture();
        // The host has to exist before the game object below is created.
        _ = new HeadlessHost();
        var component = new GameObject("overloads").AddComponent<Overloads>();

        RpcMethod? kept = RpcMethodCache.GetMethod(component, RpcMethodCache.GetMethodId(typeof(Overloads), "twice"));
        Assert.NotNull(kept);
        Assert.Single(kept.Parameters);
        // Lookup by name and lookup by id must give the same entry, so the dropped overload is not
        // reachable through either.
        Assert.Same(kept, RpcMethodCache.GetMethod(typeof(Overloads), "twice"));
        Assert.Equal(1, capture.Count("RPC hash collision on Corvanth.Game.Tests.Net.RpcMethodCacheTests+Overloads.twice"));

        // The table is built once per class: asking again logs nothing new.
        RpcMethodCache.GetMethod(component, 1);
        // The id 1 is arbitrary: the lookup just has to touch the table again, and the collision
        // count must stay at one.
        Assert.Equal(1, capture.Count("RPC hash collision"));
    }

    public class Marked : Behaviour
    {
        [PunRPC(HostOnly = true)] public void tellWeather(int w) { }
    }

    [Fact]
    public void The_host_only_mark_is_read_into_the_table()
    {
        // One marked and one unmarked flag are read, so a value stuck at either true or false
        // would fail.
        Assert.True(RpcMethodCache.GetMethod(typeof(Marked), "tellWeather")!.HostOnly);
        Assert.False(RpcMethodCache.GetMethod(typeof(Derived), "own")!.HostOnly);
    }
}
