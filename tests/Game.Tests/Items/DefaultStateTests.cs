/*
 * Covers how a DefaultState template turns its StateData entries into the underscore-joined text
 * that a new item starts with, and how ItemState hands that text out by item id. ToString works
 * the entries out when called: custom entries give their data, identity and clock entries read
 * PlayerSettings and Epoch, and ammo entries make a random draw. The constructor therefore sets a
 * known identity and random seed, and Dispose clears the identity and clock and disposes the item
 * fixture.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class DefaultStateTests : IDisposable
{
    private readonly ItemFixture items = new();

    public DefaultStateTests()
    {
        PlayerSettings.id = "4242";
        PlayerSettings.friendHash = "c0ffee";
        // The fixed seed is there to make the random draws, and with them the share counted over
        // 5000 calls, repeat from run to run.
        GameRandom.InitState(17);
    }

    public void Dispose()
    {
        PlayerSettings.id = "";
        PlayerSettings.friendHash = "";
        // Only one test sets the clock, but resetting it here also covers that test failing
        // halfway.
        Epoch.serverTime = -1;
        items.Dispose();
    }

    /// <summary>
    /// Null data is let through on purpose, since the join rows include it and expect it to read as
    /// an empty field.
    /// </summary>
    private static DefaultState Custom(params string?[] data) =>
        new(data.Select(d => new StateData(StateType.Custom, d!, false)).ToArray());

    /// <summary>
    /// Separators stand only between entries, so three entries give two underscores and ["30",
    /// "10006", ""] ends in one. No entries and a single empty entry both give the empty text and
    /// cannot be told apart afterwards.
    /// </summary>
    public static TheoryData<string?[], string> Joins => new()
    {
        { [], "" },
        { [""], "" },
        { ["", ""], "_" },
        { ["a", "", "b"], "a__b" },
        { ["30", "10006", ""], "30_10006_" },
        { [null], "" },
        { ["x", null], "x_" },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Fields_join_with_underscores_and_a_closed_form_comes_from_an_empty_last_entry(string?[] data, string expected)
    {
        Assert.Equal(expected, Custom(data).ToString());
    }

    [Theory]
    [InlineData("a__b")]
    [InlineData("30_10006_-1_-1_9008_1_y_")]
    [InlineData("_")]
    [InlineData("b")]
    public void A_deserialized_state_reproduces_its_text(string text)
    {
        DefaultState template = DefaultState.Deserialize(text);
        // The text carries only the values. Type, sneak flag and key are lost on the way, so each
        // field comes back as a plain custom entry.
        Assert.All(template.states, s => Assert.Equal((StateType.Custom, false, (string?)null), (s.type, s.sneak, s.key)));
        Assert.Equal(text, template.ToString());
        // The empty middle field counts: "a__b" splits into "a", "" and "b".
        Assert.Equal(3, DefaultState.Deserialize("a__b").states.Length);
    }

    [Fact]
    public void Deserializing_no_text_is_an_error()
    {
        Assert.Throws<ArgumentNullException>(() => DefaultState.Deserialize(null!));
    }

    [Fact]
    public void Identity_and_clock_entries_come_from_the_making_peer_and_sneaked_ones_are_scrambled()
    {
        Epoch.serverTime = 1000;
        // The data "ignored" must not appear in the result, because a clock entry takes its value
        // from Epoch. The empty last entry closes the text with an underscore.
        var template = new DefaultState(
        [
            new StateData(StateType.PlayerId, "", false),
            new StateData(StateType.FriendHash, "", true),
            new StateData(StateType.Epoch, "ignored", false),
            new StateData(StateType.Custom, "", false),
        ]);
        string[] fields = Packer.unpack(template.ToString(), '_');
        Assert.Equal("4242", fields[0]);
        Assert.NotEqual("c0ffee", fields[1]);
        // Being different is not enough: the scrambled field must also turn back into the hash it
        // was made from.
        Assert.Equal("c0ffee", Sneaky.expose(fields[1]));
        Assert.Equal(Epoch.getSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture), fields[2]);
    }

    [Fact]
    public void A_random_ammo_entry_is_a_full_load_about_one_time_in_five_and_otherwise_one_to_the_maximum()
    {
        // The spaces around 30 tell the two outcomes apart. A full load returns the data exactly
        // as stored, while a draw returns a bare number, so a draw that happens to be 30 is not
        // counted as full.
        var template = new DefaultState([new StateData(StateType.RandomAmmo, " 30 ", false)]);
        int full = 0;
        const int draws = 5000;
        for (int i = 0; i < draws; i++)
        {
            string text = template.ToString();
            if (text == " 30 ")
            {
                full++;
                continue;
            }
            Assert.InRange(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture), 1, 30);
        }
        // One in five of 5000 is 1000; the bounds accept 850 to 1150.
        Assert.InRange(full / (double)draws, 0.17, 0.23);
    }

    [Theory]
    [InlineData("thirty")]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("2.5")]
    public void A_random_ammo_entry_that_is_no_round_count_keeps_its_data(string data)
    {
        var template = new DefaultState([new StateData(StateType.RandomAmmo, data, false)]);
        // Repeated because a wrongly accepted value would show only when a call takes the drawing
        // branch, and some calls return the data anyway.
        for (int i = 0; i < 50; i++) Assert.Equal(data, template.ToString());
    }

    [Fact]
    public void Entries_are_found_by_exact_key_and_a_damaged_template_finds_none()
    {
        var template = new DefaultState(
        [
            new StateData { key = "Owner", data = "1" },
            new StateData { key = "owner", data = "2" },
            new StateData { key = "owner", data = "3" },
        ]);
        // Two entries share this key, and the earlier one wins.
        Assert.Equal("2", template.Get("owner")!.data);
        Assert.Null(template.Get("OWNER"));
        // A null array and a null entry both end in a null answer instead of an exception.
        Assert.Null(new DefaultState(null!).Get("owner"));
        Assert.Null(new DefaultState([null!]).Get("owner"));
    }

    [Fact]
    public void A_fresh_state_comes_from_the_definition_and_is_empty_without_one()
    {
        items.Add(8001, EItemType.melee, state: Custom("b"));
        items.Add(7000, EItemType.gun, state: Custom("30", "10006", ""));
        items.Add(13000, EItemType.medic);
        // Put straight into the database with nothing set but its id, to cover a definition
        // without a state. The id -1 below covers a missing definition.
        ItemsLoader.database[99] = new ItemData { id = 99 };

        Assert.Equal("b", ItemState.getState(8001));
        Assert.Equal("30_10006_", ItemState.getState(7000));
        Assert.Equal("", ItemState.getState(13000));
        Assert.Equal("", ItemState.getState(99));
        Assert.Equal("", ItemState.getState(-1));
        Assert.False(ItemState.getMarket(8001));
    }

    [Fact]
    public void Ammo_draws_stay_between_one_and_the_maximum()
    {
        for (int i = 0; i < 200; i++)
        {
            // With a maximum of 1 the range holds a single value, so the answer is exact.
            Assert.Equal(1, ItemState.getAmmo(1));
            Assert.InRange(ItemState.getAmmo(30), 1, 30);
        }
    }

    /// <summary>
    /// The ids 6999 and 7019 lie just outside the gun range of 7000 to 7018 and give empty text.
    /// </summary>
    [Theory]
    [InlineData(8001, "b")]
    [InlineData(8008, "b")]
    [InlineData(20000, "f")]
    [InlineData(26000, "f")]
    [InlineData(13000, "")]
    [InlineData(6999, "")]
    [InlineData(7019, "")]
    public void The_retired_state_table_answers_its_fixed_texts(int id, string state)
    {
        Assert.Equal(state, ItemState.getStateOLD(id));
    }

    [Fact]
    public void The_retired_state_of_a_gun_is_a_round_count_and_its_fixed_tail()
    {
        for (int i = 0; i < 100; i++)
        {
            string[] fields = Packer.unpack(ItemState.getStateOLD(7009), '_');
            // Only the first field is drawn; the six after it are the same on each call.
            Assert.Equal(["10006", "-1", "-1", "9008", "1", "y"], fields[1..]);
            Assert.InRange(int.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture), 1, 30);
        }
        // Seven fields are the round count plus the six of the tail, checked for each gun id
        // including both ends of the range.
        for (int id = 7000; id <= 7018; id++) Assert.Equal(7, Packer.unpack(ItemState.getStateOLD(id), '_').Length);
    }
}
