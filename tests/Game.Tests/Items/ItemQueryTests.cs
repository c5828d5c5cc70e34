/*
 * Checks the small static lookups that answer questions about an item id: type, weight, stack
 * size, stacking, equipping, arm clips, texts and shared sources. Most tests add hand-made records
 * through ItemFixture and then query by id, while the two source tests add none, as those answers
 * come from the id alone. xUnit builds a new instance for each theory row, so each row starts with
 * an empty database and can reuse the same id.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class ItemQueryTests : IDisposable
{
    private readonly ItemFixture items = new();

    /// <summary>
    /// The weight test changes the static unit setting, so it is put back to metric before the
    /// fixture clears the items.
    /// </summary>
    public void Dispose()
    {
        GameSettings.cachedMetric = true;
        items.Dispose();
    }

    [Fact]
    public void An_id_without_definition_answers_the_fallbacks()
    {
        ItemsLoader.database[50] = new ItemData { id = 50 }; // a record without its definition
        // Three ways to have no definition: a negative id, a record whose itemStats is null and an
        // id that is not in the database. They must answer alike, and without throwing.
        foreach (int id in new[] { -1, 50, 123456 })
        {
            Assert.Equal(-1, ItemType.getType(id));
            Assert.False(ItemStackable.getStackable(id));
            Assert.True(ItemEquipable.getEquipable(id));
            Assert.Equal(1, ItemAmount.getAmount(id));
            // The fallback weight is negative, so it stands apart from a real weight of zero; as
            // text it reads "-1kg".
            Assert.Equal(-1000, ItemWeight.getWeight(id));
            Assert.Equal(["equip", "use"], ItemAnimations.getAnimations(id));
        }
    }

    [Fact]
    public void Type_weight_and_stack_size_come_from_the_definition()
    {
        items.Add(18000, EItemType.craftable, weight: 100, maxAmount: 8);
        items.Add(1, EItemType.food, maxAmount: 1);
        items.Add(2, EItemType.food, maxAmount: 0);
        items.Add(3, EItemType.food, maxAmount: -4);
        Assert.Equal((int)EItemType.craftable, ItemType.getType(18000));
        Assert.Equal(100, ItemWeight.getWeight(18000));
        Assert.Equal(8, ItemAmount.getAmount(18000));
        // A stack holds at least one: maximum amounts of 1, 0 and -4 all answer 1.
        Assert.Equal([1, 1, 1], new[] { ItemAmount.getAmount(1), ItemAmount.getAmount(2), ItemAmount.getAmount(3) });
    }

    /// <summary>
    /// The two answers are independent: magazines do neither, guns can only be held, craftables
    /// only stack and food does both. Note that structure stacks while building does not.
    /// </summary>
    public static TheoryData<EItemType, bool, bool> Kinds => new()
    {
        // type, stacks, can be taken in hand
        { EItemType.hat, false, true },
        { EItemType.backpack, false, true },
        { EItemType.vest, false, true },
        { EItemType.shirt, false, true },
        { EItemType.pants, false, true },
        { EItemType.gun, false, true },
        { EItemType.melee, false, true },
        { EItemType.sight, false, false },
        { EItemType.magazine, false, false },
        { EItemType.grip, false, false },
        { EItemType.barrel, false, false },
        { EItemType.medic, true, true },
        { EItemType.food, true, true },
        { EItemType.water, true, true },
        { EItemType.barricade, true, true },
        { EItemType.structure, true, true },
        { EItemType.craftable, true, false },
        { EItemType.useless, true, false },
        { EItemType.car, false, true },
        { EItemType.mechanic, false, true },
        { EItemType.seed, true, true },
        { EItemType.throwable, true, true },
        { EItemType.interactive, false, true },
        { EItemType.projectile, true, false },
        { EItemType.reusable, false, true },
        { EItemType.fertilizer, true, true },
        { EItemType.map, false, true },
        { EItemType.building, false, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Stacking_and_taking_in_hand_follow_the_type(EItemType type, bool stacks, bool equipable)
    {
        items.Add(10, type);
        // Set to the opposite of the expected answer, so a lookup that used the flag would fail on
        // each row.
        ItemsLoader.database[10].itemStats!.stackable = !stacks; // the authored flag is never read
        Assert.Equal(stacks, ItemStackable.getStackable(10));
        Assert.Equal(equipable, ItemEquipable.getEquipable(10));
    }

    /// <summary>
    /// Food and barricade give the same pair as an id without definition, while a map has "equip"
    /// alone. The order of the clips is compared too.
    /// </summary>
    [Theory]
    [InlineData(EItemType.gun, new[] { "equip", "reload", "cock", "startSprint", "startAttach" })]
    [InlineData(EItemType.melee, new[] { "equip", "swingWeak", "swingStrong" })]
    [InlineData(EItemType.mechanic, new[] { "equip", "start", "stop" })]
    [InlineData(EItemType.interactive, new[] { "equip", "startLook", "stopLook" })]
    [InlineData(EItemType.reusable, new[] { "equip", "use", "drink" })]
    [InlineData(EItemType.map, new[] { "equip" })]
    [InlineData(EItemType.food, new[] { "equip", "use" })]
    [InlineData(EItemType.barricade, new[] { "equip", "use" })]
    public void Arm_clips_follow_the_type(EItemType type, string[] clips)
    {
        items.Add(10, type);
        Assert.Equal(clips, ItemAnimations.getAnimations(10));
    }

    [Fact]
    public void Names_and_descriptions_come_from_the_text_tables_with_the_state_filled_in()
    {
        items.Add(8001, EItemType.melee, name: "Flashlight", description: "Battery: {0}. {0}!");
        items.Add(13000, EItemType.medic, description: "Stops bleeding.");
        items.Add(14000, EItemType.food, description: "Broken {1} format");
        items.Add(14001, EItemType.food, description: "Stray { brace");

        Assert.Equal("Flashlight", ItemName.getName(8001));
        // Each {0} in the text is replaced by the state, here twice.
        Assert.Equal("Battery: b. b!", ItemDescription.getDescription(8001, "b"));
        // A text without a placeholder comes back unchanged, whatever the state is.
        Assert.Equal("Stops bleeding.", ItemDescription.getDescription(13000, "30_"));
        string noName = Texts.Loc("ERROR_NO_NAME");
        // Formatting fails for both texts, one asking for a second argument that is not given and
        // one with an unclosed brace. The lookup answers with the ERROR_NO_NAME text instead of
        // throwing.
        Assert.Equal(noName, ItemDescription.getDescription(14000, "x"));
        Assert.Equal(noName, ItemDescription.getDescription(14001, "x"));
        // A missing text reads as the id, as every text lookup does.
        Assert.Equal("777", ItemName.getName(777));
    }

    /// <summary>
    /// Kilograms are cut downwards, not rounded: 1239 g reads 1.23, and -5 g reads -0.01. Pounds
    /// are the cut kilograms times 2.2, so 1234 g becomes 1.23 and then 2.706, and 9 g is 0 in
    /// either unit. The pound text has a space before its unit and the kilogram text has none.
    /// </summary>
    [Theory]
    [InlineData(9, true, "0kg")]
    [InlineData(9, false, "0 lb")]
    [InlineData(1234, true, "1.23kg")]
    [InlineData(1234, false, "2.706 lb")]
    [InlineData(1239, true, "1.23kg")]
    [InlineData(5000, true, "5kg")]
    [InlineData(20000, false, "44 lb")]
    [InlineData(0, true, "0kg")]
    [InlineData(-1000, true, "-1kg")]
    [InlineData(-5, true, "-0.01kg")]
    public void A_weight_reads_in_kilograms_cut_to_hundredths_or_in_pounds(int grams, bool metric, string text)
    {
        GameSettings.cachedMetric = metric;
        Assert.Equal(text, ItemWeight.getText(grams));
    }

    /// <summary>
    /// Several ids lead to one source, such as 22004 to 22000, while others are their own source,
    /// such as 7000. 16015 answers -1 instead of an id.
    /// </summary>
    [Theory]
    [InlineData(7014, 7004)]
    [InlineData(8005, 8000)]
    [InlineData(8011, 8001)]
    [InlineData(14030, 14004)]
    [InlineData(14024, 14000)]
    [InlineData(26000, 15000)]
    [InlineData(17021, 16000)]
    [InlineData(16015, -1)]
    [InlineData(16016, 16016)]
    [InlineData(22000, 22000)]
    [InlineData(22004, 22000)]
    [InlineData(23008, 23007)]
    [InlineData(7000, 7000)]
    public void Items_share_the_sounds_of_their_source(int id, int source)
    {
        Assert.Equal(source, ItemSounds.getSource(id));
    }

    /// <summary>
    /// The groups differ from those for sounds: 22000 is its own sound source but takes its arm
    /// clips from 16003, and 16015 is its own source here where the sound lookup answers -1.
    /// Neighbouring ids can part ways too: 10 leads to 0, but 19 to 1 and 20 to itself.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(10, 0)]
    [InlineData(19, 1)]
    [InlineData(20, 20)]
    [InlineData(3005, 2000)]
    [InlineData(4020, 4000)]
    [InlineData(5021, 5000)]
    [InlineData(15008, 14001)]
    [InlineData(15001, 14000)]
    [InlineData(17003, 17003)]
    [InlineData(17011, 17003)]
    [InlineData(17021, 16000)]
    [InlineData(22000, 16003)]
    [InlineData(16017, 16015)]
    [InlineData(16015, 16015)]
    public void Items_share_the_arm_clips_of_their_source(int id, int source)
    {
        Assert.Equal(source, ItemAnimations.getSource(id));
    }
}
