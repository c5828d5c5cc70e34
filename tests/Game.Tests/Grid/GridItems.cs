using System.Globalization;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Grid;

/// <summary>A few hand-made item records for the grid and crafting rules, put into the item database for one test.</summary>
internal static class GridItems
{
    /// <summary>Stackable, 10 g a unit.</summary>
    public const int Berry = 9100;

    /// <summary>Stackable, 100 g a unit.</summary>
    public const int Scrap = 9101;

    /// <summary>Not stackable, held in hand, 1000 g.</summary>
    public const int Axe = 9102;

    /// <summary>Not stackable, held in hand: a recipe's tool.</summary>
    public const int Knife = 9103;

    /// <summary>Stackable: what the recipes make.</summary>
    public const int Plank = 9104;

    /// <summary>Magazines of one calibre, full at amount 31 (30 rounds).</summary>
    public const int Magazine = 9110;
    public const int TracerMagazine = 9111;

    /// <summary>A magazine of another calibre.</summary>
    public const int DrumMagazine = 9112;

    /// <summary>A gun taking <see cref="Magazine"/> with 30 rounds.</summary>
    public const int Rifle = 9120;

    /// <summary>A hat (clothing is not stackable).</summary>
    public const int Cap = 9130;

    public static void Load()
    {
        Add(Berry, EItemType.food, 10);
        Add(Scrap, EItemType.craftable, 100);
        Add(Axe, EItemType.melee, 1000);
        Add(Knife, EItemType.melee, 200);
        Add(Plank, EItemType.craftable, 50);
        Add(Magazine, EItemType.magazine, 400, 31, new AmmoStats { caliberCompatible = [TracerMagazine] });
        Add(TracerMagazine, EItemType.magazine, 400, 31, new AmmoStats());
        Add(DrumMagazine, EItemType.magazine, 600, 51, new AmmoStats());
        ItemData rifle = Add(Rifle, EItemType.gun, 3600, state: new DefaultState(
            [Field("30"), Field(Magazine.ToString(CultureInfo.InvariantCulture)), Field("-1"), Field("-1"), Field("-1"), Field("1"), Field("n"), Field("")]));
        rifle.useableStats = new GunStats { capacity = 30, ammoCompatible = [Magazine, TracerMagazine] };
        Add(Cap, EItemType.hat, 150);
    }

    private static StateData Field(string text) => new(StateType.Custom, text, false);

    public static ItemData Add(int id, EItemType type, int weight, int maxAmount = 0, AmmoStats? ammo = null, DefaultState? state = null)
    {
        var data = new ItemData { id = id, itemStats = new ItemStats { itemType = type, weight = weight, maxAmount = maxAmount, defaultState = state }, worldmodel = LyingItems.Model(id) };
        if (ammo is not null)
        {
            data.viewmodel = GameObject.CreateTemplate("viewmodel " + id);
            data.viewmodel.AddComponent<Ammo>().stats = ammo;
        }
        ItemsLoader.database[id] = data;
        return data;
    }

    public static void Unload()
    {
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Inventory.MAX_STACK = int.MaxValue;
        Inventory.speed = 1f;
    }
}
