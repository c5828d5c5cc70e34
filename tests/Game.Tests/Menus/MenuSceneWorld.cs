/*
 * Builds the menu scene on a headless engine for one test and puts the changed statics back when
 * disposed. The constructor first sets what a guest's start-up would have left behind, then makes
 * the host, the kept objects and the items, and loads the menu last. Tests step it through Host
 * and look up dialogs with OpenDialog.
 */
using System.Collections;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>
/// The authored menu scene on the headless host, as a guest reaches it: the kept start-up objects,
/// the item set and a throw-away data folder. Puts back the statics the menu screens change.
/// </summary>
internal sealed class MenuSceneWorld : IDisposable
{
    public readonly GameDataFolder Data = new();
    public readonly HeadlessHost Host;

    public MenuSceneWorld()
    {
        Log.ConsoleEnabled = false;
        NetworkData.rootURL = "";
        UIWorld.UseRepositoryContent();
        GameScenes.Register();
        DialogBuilder.Close(false);
        RegisterUI.welcomed = true;
        RegisterUI.lerped = false;
        OfflineSession.Offline = true;
        LoginData.userName = "Rowan";
        LoginData.userId = "-4242";
        DataSceneTransfer.defaultResolution = (1280, 720);
        LocalizationLoader.localizations.Clear();
        Host = new HeadlessHost();
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        LoadItems();
        // Gives the kept objects a frame to start before the menu scene is loaded.
        Host.Step();
        Host.LoadScene(GameScenes.Menu);
        Host.Step(10);
        // Fails here with a clear message, rather than later in a test whose asserts take the
        // title for granted.
        if (!TitleUI.state) throw new InvalidOperationException("the menu did not build its title screen");
    }

    /// <summary>
    /// Runs the loader's coroutine to its end without stepping frames. A yielded IEnumerator is
    /// pushed and run to its end before the one that yielded it goes on; other yielded values are
    /// ignored, so nothing is waited for.
    /// </summary>
    private static void LoadItems()
    {
        // The item, blueprint and loot stores are static, so they are emptied to hold just what
        // this load brings.
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    /// <summary>
    /// Fails the test when no open dialog, or more than one, has this title, so a call is an
    /// assertion even if its result is not used.
    /// </summary>
    public DialogPanel OpenDialog(string title) => Assert.Single(DialogBuilder.panels, p => p.IsOpen() && p.name == title);

    public void Dispose()
    {
        DialogBuilder.Close(false);
        CharacterMenuUI.state = ClothUI.state = ItemUI.state = false;
        ImagePicker.Gallery = null;
        OfflineSession.Offline = false;
        LoginData.userName = "";
        LoginData.userId = "";
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        LocalizationLoader.localizations.Clear();
        Texts.CurrentLanguage = Texts.DEFAULT_LANG;
        Texts.languages.Remove("DE");
        GameSettings.cachedFov = 90f;
        GraphicsSettings.fogCached = true;
        GraphicsSettings.resolutionCached = 0;
        // The item set's objects go with this host's engine; later tests build their own.
        ItemsLoader.database.Clear();
        ItemsLoader.itemsRoot = null;
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
        Data.Dispose();
        // Read again only after the throw-away folder is disposed, so that values a test stored do
        // not stay in memory for the next one.
        Preferences.Reload();
        InputSettings.Load();
    }
}
