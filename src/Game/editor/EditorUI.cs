using Corvanth.Engine;
using Corvanth.Engine.Editing;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The world editor's toolbar (exit, save, undo, redo, camera speed, the objects and terrain tabs)
/// and the owner of the two editing panels, which it adds to its own object. The editor starts on the
/// object placement panel at the first camera speed.
/// </summary>
public class EditorUI : Behaviour
{
    public const string Template = "ui/EditorUI";
    public const string ToolsPanel = "Tools_Panel";

    /// <summary>Camera speeds in metres a frame with their labels, in the order the speed button steps through them.</summary>
    public static readonly (float Speed, string Label)[] CameraSpeeds =
    [
        (0.5f, ".5"), (0.25f, ".25"), (0.1f, ".1"), (1.5f, "1.5"), (1f, "1"), (0.75f, ".75"),
    ];

    public static PendrovaPanel? tools;
    public static EditorSpawnUI? editorSpawnUI;
    public static EditorTerrainUI? editorTerrainUI;

    /// <summary>The instantiated editor screen.</summary>
    public static GameObject? screen;

    public int currentCamSpeed;

    private Text? speedLabel;

    protected override void Start()
    {
        if (Resources.Load<GameObject>(Template) is not { } template)
        {
            Log.Error("The editor screen '" + Template + "' is missing: the editor has no tools.");
            return;
        }
        // The game scene's HUD has no player to show here.
        GameUI.gamePanel?.SetState(false);
        screen = Instantiate(template);
        screen.Name = "EditorUI";
        tools = MenuControls.Panel(ToolsPanel, "editor toolbar");
        MenuControls.Bind(tools, "Exit_Button", null, NetworkTools.disconnect);
        MenuControls.Bind(tools, "Save_Button", null, Level.SaveLevel);
        MenuControls.Bind(tools, "Undo_Button", null, Undo);
        MenuControls.Bind(tools, "Redo_Button", null, Redo);
        Button? speed = MenuControls.Bind(tools, "Speed_Button", null, () =>
        {
            currentCamSpeed++;
            UpdateCameraSpeed();
        });
        if (speed is not null && speed.Transform.ChildCount > 0) speedLabel = speed.Transform.GetChild(0).GameObject.GetComponent<Text>();
        UpdateCameraSpeed();

        editorTerrainUI = GameObject.AddComponent<EditorTerrainUI>();
        editorTerrainUI.Initialize();
        editorTerrainUI.Close();
        editorSpawnUI = GameObject.AddComponent<EditorSpawnUI>();
        editorSpawnUI.Initialize();
        editorSpawnUI.Open();

        MenuControls.Bind(tools, "Spawn_Button", null, OpenObjects);
        MenuControls.Bind(tools, "Terrain_Button", null, OpenTerrain);
    }

    protected override void OnDestroy()
    {
        if (screen) Destroy(screen);
        screen = null;
        tools = null;
        editorSpawnUI = null;
        editorTerrainUI = null;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(2)) return;
        currentCamSpeed++;
        UpdateCameraSpeed();
    }

    /// <summary>Applies <see cref="currentCamSpeed"/> (past the last speed it starts again at the first) to the camera and the button.</summary>
    public void UpdateCameraSpeed()
    {
        if (currentCamSpeed > CameraSpeeds.Length - 1 || currentCamSpeed < 0) currentCamSpeed = 0;
        EditorCamera.speed = CameraSpeeds[currentCamSpeed].Speed;
        if (speedLabel is not null) speedLabel.Value = CameraSpeeds[currentCamSpeed].Label;
    }

    public static void OpenObjects()
    {
        editorTerrainUI?.Close();
        editorSpawnUI?.Open();
        EditorTerrainUI.HideBrushes();
    }

    /// <summary>The terrain tab: no template chosen, no gizmo targets and an empty object history.</summary>
    public static void OpenTerrain()
    {
        editorSpawnUI?.Close();
        editorTerrainUI?.Open();
        EditorSpawnUI.selection = null;
        if (editorSpawnUI?.TransformGizmo is { } gizmo)
        {
            gizmo.ClearTargets(false);
            gizmo.History.Clear();
        }
    }

    /// <summary>Undo in the open panel: the object history, or the terrain's height or weight snapshots.</summary>
    public static void Undo() => Step(true);

    public static void Redo() => Step(false);

    private static void Step(bool undo)
    {
        if (EditorSpawnUI.active)
        {
            if (editorSpawnUI?.TransformGizmo?.History is { } history)
            {
                if (undo) history.Undo();
                else history.Redo();
            }
            return;
        }
        if (!EditorTerrainUI.active) return;
        switch (EditorTerrainUI.editMode)
        {
            case ETerrainMode.Heights:
                if (undo) LevelGround.undoHeight();
                else LevelGround.redoHeight();
                break;
            case ETerrainMode.Paint:
                if (undo) LevelGround.undoMaterial();
                else LevelGround.redoMaterial();
                break;
        }
    }
}
