/*
 * Checks the typed slots of StoicData: the first request for a key makes the slot and fixes its
 * type, and later requests share it or fail on another type.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Ai;

public class StoicDataTests
{
    [Fact]
    public void A_slot_is_made_once_with_its_default_and_shared_by_every_holder()
    {
        var data = new StoicData();
        int key = Stoic.GetHash("Destination");
        StoicValue<Vector3> slot = data.Get<Vector3>(key)!;
        Assert.Equal(Vector3.Zero, slot.Value);
        slot.Value = new Vector3(1, 2, 3);
        Assert.Same(slot, data.Get<Vector3>(key));
        // The slot exists; only the string inside it is null.
        Assert.Null(data.Get<string>(Stoic.GetHash("DropId"))!.Value);
        // GetObject is the same lookup with object as the type.
        Assert.Same(data.GetObject(7), data.Get<object>(7));
    }

    [Fact]
    public void A_slot_asked_for_as_another_type_is_reported_and_gives_none()
    {
        using var capture = new LogCapture();
        var data = new StoicData();
        data.Get<int>(42)!.Value = 5;

        Assert.Null(data.Get<string>(42));
        Assert.Null(data.GetObject(42)); // an int slot is not an object slot
        Assert.Contains((LogLevel.Error, "42 is not String"), capture.Entries);
        Assert.Contains((LogLevel.Error, "42 is not Object"), capture.Entries);
        // The refused requests neither replaced the slot nor touched its value.
        Assert.Equal(5, data.Get<int>(42)!.Value);
    }
}
