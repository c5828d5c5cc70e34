using Corvanth.Benchmarks.World;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.Hud;

/// <summary>
/// The built-in Valley played offline in a 1280 x 720 window as the world screen starts it: the
/// authored network object, the game scene with its HUD and screens over the local player seen
/// through the player's own camera and its effects, the UI drawn as the window host draws it. The
/// world's creatures are taken out so every frame draws the same things.
/// </summary>
internal sealed class ValleyGameWindow : IDisposable
{
    private readonly string data;
    private readonly RaylibUIDrawer ui;
    private readonly RaylibGlyphPainter glyphs;

    public RaylibRenderer Renderer { get; }

    public ValleyGameWindow(string title)
    {
        BenchmarkWindow.Open(1280, 720, title);
        Screen.TargetFrameRate = 0;
        Log.ConsoleEnabled = false;
        Renderer = new RaylibRenderer();
        GraphicsDevice.Current = Renderer;
        ui = new RaylibUIDrawer();
        RaylibRenderer.OverlayDrawers.Add(ui.Draw);
        glyphs = new RaylibGlyphPainter();
        TextPrinter.Painter = glyphs;

        data = ValleyDataFolder.Prepare("screens-bench");
        GameModes.Initialize();
        ServerSetting.map = 1;
        ServerSetting.saveId = -1;
        PlayerSettings.id = "1000";
        PlayerSettings.user = "Rowan";
        DataSceneTransfer.defaultResolution = (1280, 720);
        GraphicsSettings.fullscreenCached = false;

        SceneManager.Register("screens-bench", _ =>
        {
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            setup.AddComponent<InputBroker>();
            EngineObject.DontDestroyOnLoad(setup);
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
        });
        SceneManager.LoadNow("screens-bench");
        for (int i = 0; i < 3; i++) Frame();
        NetworkManager.PlayOffline();
        bool gone = false;
        for (int i = 0; i < 1200 && !(gone && Playable()); i++)
        {
            Frame();
            if (!gone && SpawnAnimals.tool is { ready: true })
            {
                RemoveCreatures();
                gone = true;
            }
        }
        if (!Playable()) throw new InvalidOperationException("The Valley never became playable.");
        Pack();
        // Standing still on the ground, the view settled.
        for (int i = 0; i < 60; i++) Frame();
    }

    /// <summary>The shipped item set, and a pack that holds parts of many recipes, as a player's a while in.</summary>
    private static void Pack()
    {
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<System.Collections.IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is System.Collections.IEnumerator inner) stack.Push(inner);
        }
        LoadingScreen.text = "";
        Inventory grid = Player.inventory!;
        const int Satchel = 2005;
        Player.clothes!.backpack = Satchel;
        grid.resize(BagSize.getWidth(Satchel), BagSize.getHeight(Satchel), BagSize.getCapacity(Satchel));
        // A rifle, magazines, food, water, bandages, planks, nails, a hammer, sticks, stone and cloth.
        foreach ((int id, int amount) in new[] { (7009, 1), (10006, 21), (14021, 3), (15002, 1), (13001, 5), (18005, 12), (18002, 6), (8017, 1), (18004, 4), (18019, 3), (18000, 4) })
            grid.tryAddItem(id, amount, ItemState.getState(id));
    }

    private static bool Playable() =>
        Level.isReady && GameUI.tool is not null && Player.life is not null && Player.modelTransform is not null &&
        Player.inventory is { loaded: true } && Player.clothes is { loaded: true };

    private static void RemoveCreatures()
    {
        if (SpawnAnimals.tool is not { } manager) return;
        foreach (SpawnedAI record in manager.animals.list)
        {
            if (record?.spawned is { } creature && creature) EngineObject.Destroy(creature.GameObject);
        }
        manager.animals.Clear();
        SpawnAnimals.records.Clear();
    }

    public void Frame()
    {
        // Pictures the screens keep would wait for the frame rate; measure the work alone.
        Screen.TargetFrameRate = 0;
        EngineLoop.RunFrame(1f / 60f, Renderer.DrawFrame);
    }

    public void Dispose()
    {
        RaylibRenderer.OverlayDrawers.Remove(ui.Draw);
        TextPrinter.Painter = null;
        glyphs.Dispose();
        ui.Dispose();
        GraphicsDevice.Current = null;
        Renderer.Dispose();
        RL.Raylib.CloseWindow();
        EngineLoop.Reset();
        ValleyDataFolder.Delete(data);
    }
}
