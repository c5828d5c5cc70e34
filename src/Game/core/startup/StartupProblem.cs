using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// What the program shows when it cannot start (an unusable data folder): a scene of its own with
/// one dialog that says what is wrong and a "Quit" button (Return and Escape quit too), so the
/// player reads the reason in the window rather than watching a spinner that never ends.
/// </summary>
public class StartupProblem : Behaviour
{
    public const string SceneName = "startup-problem";
    public const string Title = "Corvanth cannot start";

    /// <summary>The top-level folders the game keeps in its data folder; none of them may be a file.</summary>
    public static readonly string[] DataSubFolders = [Saves.SavePrefs.FOLDER, "maps", "local", "archives"];

    /// <summary>The problem shown; set by <see cref="Register"/>.</summary>
    public static string Message { get; private set; } = "";

    public DialogPanel? Dialog { get; private set; }

    /// <summary>Registers the scene that shows <paramref name="message"/>; load <see cref="SceneName"/> to show it.</summary>
    public static void Register(string message)
    {
        Message = message;
        SceneManager.Register(SceneName, Build);
    }

    private static void Build(Scene _)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.047f, 0.059f, 0.075f);
        if (Resources.Load<GameObject>(DialogBuilder.ContainerTemplate) is { } container) EngineObject.Instantiate(container);
        new GameObject("Startup Problem").AddComponent<StartupProblem>();
    }

    // Scene objects wake after the builder returns; the container is registered by then.
    protected override void Start()
    {
        var quit = new DialogButton("Quit", EngineLoop.Quit, low: false, bottom: true) { isDefault = true, isCancel = true };
        Dialog = new DialogPanel(Title, [new DialogText(Message, null), quit]);
        if (Dialog.Open(false) is null) EngineLoop.Quit();
    }
}
