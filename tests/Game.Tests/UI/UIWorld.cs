using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

/// <summary>
/// A headless frame loop with the game's update manager, the real content folder and, when asked,
/// the dialog container built from its template. Clears the process-wide dialog state first.
/// </summary>
internal sealed class UIWorld
{
    public readonly HeadlessHost Host = new();

    public UIWorld(bool withContainer = true)
    {
        Log.ConsoleEnabled = false;
        UseRepositoryContent();
        DialogBuilder.Close(false);
        DialogBuilder.windows.Clear();
        new GameObject("Update Manager").AddComponent<UpdateManager>();
        if (withContainer) Container = Spawn(DialogBuilder.ContainerTemplate);
        Host.Step();
    }

    public GameObject? Container { get; }

    /// <summary>A live copy of a content template.</summary>
    public static GameObject Spawn(string path, Transform? parent = null)
    {
        GameObject template = Resources.Load<GameObject>(path) ?? throw new InvalidOperationException("no template " + path);
        return EngineObject.Instantiate(template, parent);
    }

    public static void UseRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (!File.Exists(Path.Combine(candidate, EnginePaths.ContentMarker))) continue;
            if (EnginePaths.ContentRoot != Path.GetFullPath(candidate))
            {
                EnginePaths.ContentRoot = candidate;
                Resources.Refresh();
            }
            return;
        }
        throw new InvalidOperationException("no content folder above the tests");
    }

    /// <summary>A screen-overlay canvas at scale 1 for widgets tested on their own.</summary>
    public static RectTransform Canvas()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        UISystem.UpdateLayout();
        return canvas.RectTransform;
    }

    public static float Height(GameObject go) => ((RectTransform)go.Transform).Rect.Height;

    public static float Width(GameObject go) => ((RectTransform)go.Transform).Rect.Width;

    public static Vector2 ScreenCentre(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null).Center;
}
