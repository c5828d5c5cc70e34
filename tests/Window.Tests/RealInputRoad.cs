using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>
/// A road through the game played with the X server's own pointer and keys, one step at a time at
/// whatever frame rate the renderer gives: each step waits until its screen stands (and a little
/// longer, for the fades), then clicks, types or presses what a player would. Steps note what they
/// saw in <see cref="Seen"/>; the test asserts on it after the window closed.
/// </summary>
internal sealed class RealInputRoad : Behaviour
{
    /// <summary>One step: when it may act, and the act, which returns false to be called again next frame; an unsettled step acts in the first frame it is ready.</summary>
    public sealed record Step(string Name, Func<bool> Ready, Func<RealInputRoad, bool> Act, bool Settle = true);

    // A screen stands once it has been ready this long (fades take a quarter of a second) and for a few frames.
    private const float SettleSeconds = 0.6f;
    private const int SettleFrames = 3;

    private const ulong ShiftKey = 0xFFE1;

    public readonly List<Step> Steps = [];

    /// <summary>Looks taken at the end of every frame, whatever step the road is at (what must hold all the way).</summary>
    public readonly List<Action<RealInputRoad>> Watches = [];
    public readonly List<string> Reached = [];
    public readonly Dictionary<string, object?> Seen = [];

    private int index;
    private int readyFrames;
    private float readySince;
    private string? shot;
    private int typed;

    /// <summary>Where the road stood when it ended, for a failure message.</summary>
    public string Where => index < Steps.Count
        ? $"waiting at step {index} \"{Steps[index].Name}\" (scene {Level.currentSceneName}, reached {string.Join(", ", Reached)})"
        : "at the end";

    public bool Finished => index >= Steps.Count;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    public RealInputRoad Add(string name, Func<bool> ready, Func<RealInputRoad, bool> act, bool settle = true)
    {
        Steps.Add(new Step(name, ready, act, settle));
        return this;
    }

    public RealInputRoad Watch(Action<RealInputRoad> look)
    {
        Watches.Add(look);
        return this;
    }

    /// <summary>Asks for a picture of the next frame.</summary>
    public void PictureNow(string file) => shot = Path.Combine(WindowRun.ScreenshotFolder, file);

    /// <summary>A step that clicks a widget once its screen stands.</summary>
    public RealInputRoad Click(string name, Func<bool> ready, Func<GameObject?> target) =>
        Add(name, () => ready() && Clickable(target()), road =>
        {
            road.ClickOn(target()!);
            return true;
        });

    /// <summary>A step that takes a picture of the screen once it stands.</summary>
    public RealInputRoad Picture(string name, Func<bool> ready, string file) => Add(name, ready, road =>
    {
        road.shot = Path.Combine(WindowRun.ScreenshotFolder, file);
        return true;
    });

    /// <summary>A step that notes what the screen shows once it stands, and takes its picture.</summary>
    public RealInputRoad Look(string name, Func<bool> ready, string? file, params (string Key, Func<object?> What)[] notes) => Add(name, ready, road =>
    {
        foreach ((string key, Func<object?> what) in notes) road.Seen[key] = what();
        if (file is not null) road.shot = Path.Combine(WindowRun.ScreenshotFolder, file);
        return true;
    });

    /// <summary>A step that presses and lets go of a key (an X key symbol).</summary>
    public RealInputRoad Key(string name, Func<bool> ready, ulong keySymbol) => Add(name, ready, _ =>
    {
        FakeInput.QuickKey(keySymbol);
        return true;
    });

    /// <summary>The picture the host should take before the next frame, once.</summary>
    public string? TakeShot()
    {
        string? wanted = shot;
        shot = null;
        return wanted;
    }

    public static GameObject? Widget(string panel, string name) => PendrovaManager.GetPanel(panel)?.FindObject(name);

    /// <summary>Whether a click at the widget's middle reaches it: shown and not covered.</summary>
    public static bool Clickable(GameObject? target) => WindowScript.Clickable(target);

    /// <summary>The X server's pointer to the widget's middle, and a click there.</summary>
    public void ClickOn(GameObject target) => ClickAt(target);

    /// <summary>The X server's pointer to the widget's middle, and a click there.</summary>
    public static void ClickAt(GameObject target)
    {
        Rect r = RectTransformUtility.ScreenRect((RectTransform)target.Transform, null);
        System.Numerics.Vector2 window = RL.Raylib.GetWindowPosition();
        FakeInput.MoveTo((int)(window.X + r.Center.X), (int)(window.Y + Screen.Height - r.Center.Y));
        FakeInput.QuickClick();
    }

    /// <summary>Types the text one character a frame, with Shift where a US keyboard needs it; true once all is typed.</summary>
    public bool Type(string text)
    {
        if (typed >= text.Length) return true;
        char c = text[typed++];
        bool shift = char.IsUpper(c) || "~!@#$%^&*()_+{}|:\"<>?".Contains(c);
        ulong symbol = c switch
        {
            '@' => '2',
            '_' => '-',
            '!' => '1',
            _ => char.ToLowerInvariant(c),
        };
        if (shift) FakeInput.KeyDown(ShiftKey);
        FakeInput.QuickKey(symbol);
        if (shift) FakeInput.KeyUp(ShiftKey);
        return typed >= text.Length;
    }

    // Late in the frame, so a watch sees the screen as it is drawn.
    protected override void LateUpdate()
    {
        foreach (Action<RealInputRoad> look in Watches) look(this);
    }

    protected override void Update()
    {
        if (index >= Steps.Count)
        {
            EngineLoop.Quit();
            return;
        }
        Step step = Steps[index];
        bool ready;
        try
        {
            ready = step.Ready();
        }
        catch (Exception e)
        {
            Log.Warning($"The road's step \"{step.Name}\" could not look at its screen: {e.Message}");
            ready = false;
        }
        if (!ready)
        {
            readyFrames = 0;
            return;
        }
        if (readyFrames++ == 0) readySince = Time.RealtimeSinceStartup;
        if (step.Settle && (readyFrames < SettleFrames || Time.RealtimeSinceStartup - readySince < SettleSeconds)) return;
        if (!step.Act(this)) return;
        Reached.Add(step.Name);
        index++;
        readyFrames = 0;
        typed = 0;
    }

    /// <summary>Runs the road in a real window from the setup scene until its last step or the frame limit.</summary>
    public static RealInputRoad Run(Action<RealInputRoad> build, int maxFrames)
    {
        RealInputRoad? road = null;
        EngineLoop.Reset();
        SceneManager.Register("real-input-road", _ =>
        {
            road = new GameObject("Real input road").AddComponent<RealInputRoad>();
            build(road);
            new GameObject("Opener").AddComponent<Opener>();
        });
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = maxFrames,
            Resizable = false,
            ScreenshotRequest = () => road?.TakeShot(),
        });
        Assert.Equal(0, host.Run("real-input-road"));
        Assert.NotNull(road);
        return road!;
    }

    /// <summary>A first start of the game on a fresh data folder: nothing of an earlier window test's session, menu or items is left.</summary>
    public static void FirstStart(string dataFolder, string webRoot = "")
    {
        Directory.CreateDirectory(dataFolder);
        EnginePaths.PersistentDataPath = dataFolder;
        SecureStore.KeyFolder = Path.Combine(dataFolder, "key");
        ReadWrite.Reset();
        Preferences.Reload();
        NetworkData.rootURL = webRoot;
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        OfflineSession.Offline = false;
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
    }

    /// <summary>What a first start's road leaves behind goes with its window: the session, the pause, the menu's flags, the data folder.</summary>
    public static void EndFirstStart(string dataFolder)
    {
        ValleyGame.EndSession();
        WorldPause.Resume();
        NetworkData.rootURL = "";
        OfflineSession.Offline = false;
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        ReadWrite.Reset();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    public static bool InLogin() => Level.currentSceneName == GameScenes.Login && PendrovaManager.GetPanel("Login_Panel")?.IsActive() == true
        && GameObject.Find("Login")?.GetComponent<LoginScreen>() is { isWorking: false };

    /// <summary>The title stands with no dialog over it (a notice does not count).</summary>
    public static bool AtTitle() => Level.currentSceneName == GameScenes.Menu && TitleUI.state && !DialogBuilder.AnyIsOpen();

    public static bool Shown(string panel) => PendrovaManager.GetPanel(panel)?.IsActive() == true;

    /// <summary>The analytics question of a first start, answered No with the pointer.</summary>
    public static GameObject? ConsentNo() =>
        DialogBuilder.panels.LastOrDefault(p => p.IsOpen())?.window?.FindObject(DialogBuilder.BottomRowName)
            ?.GetComponentsInChildren<MyButton>().FirstOrDefault(b => b.text == "No")?.GameObject;

    private sealed class Opener : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(GameScenes.Setup);
    }
}
