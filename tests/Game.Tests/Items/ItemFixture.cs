using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

/// <summary>
/// An item database of hand-made records for one test: cleared when it starts and when it ends,
/// with the default-language name tables and the scene a view model needs.
/// </summary>
internal sealed class ItemFixture : IDisposable
{
    public readonly HeadlessHost host;

    public ItemFixture()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        ItemsLoader.database.Clear();
        Texts.BuildBuiltIn();
        Texts.CurrentLanguage = Texts.DEFAULT_LANG;
    }

    /// <summary>Adds an item of the type with optional held-item statistics and view-model records.</summary>
    public ItemData Add(int id, EItemType type, UseableStats? stats = null, int weight = 0, int maxAmount = 0,
        AmmoStats? ammo = null, TacticalStats? tactical = null, DefaultState? state = null, string? name = null, string? description = null)
    {
        var data = new ItemData
        {
            id = id,
            itemStats = new ItemStats { itemType = type, weight = weight, maxAmount = maxAmount, defaultState = state },
            useableStats = stats,
        };
        if (ammo is not null || tactical is not null)
        {
            data.viewmodel = new GameObject("viewmodel");
            if (ammo is not null) data.viewmodel.AddComponent<Ammo>().stats = ammo;
            if (tactical is not null) data.viewmodel.AddComponent<Tactical>().stats = tactical;
        }
        ItemsLoader.database[id] = data;
        if (name is not null) Texts.nameLanguages[Texts.DEFAULT_LANG][id] = name;
        if (description is not null) Texts.descLanguages[Texts.DEFAULT_LANG][id] = description;
        return data;
    }

    public void Dispose()
    {
        ItemsLoader.database.Clear();
        Texts.BuildBuiltIn();
    }
}
