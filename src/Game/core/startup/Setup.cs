using System.Collections;
using System.Globalization;
using Corvanth.Engine;
using VyxScript;

namespace Tarnvel.Mods;

/// <summary>
/// The start-up orchestrator of scene "setup": prepares the process, runs the start-up script the
/// web service serves (only when it came from the configured root over HTTPS), then the start-up
/// loaders one after another in the order they stand on the modules object, and opens "login".
/// </summary>
public class Setup : Behaviour
{
    public const string StartupScriptPage = "vq-login/vyxscript-game-setup.txt";

    /// <summary>The scene object that carries the loader components.</summary>
    public GameObject? _modulesObject;

    public ILoader[] _loaders = [];
    public int _currentLoader;

    protected override void Awake()
    {
        Application.RunInBackground = true;
        Tweens.Warnings = false;
        Tweens.Capacity = 1024;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        PlayerSettings.Initialize();
        // The login and menu screens' panels and the game's own objects are read and parsed on worker
        // threads while the start-up screen shows, so their scenes only build the objects.
        _ = Resources.PrefetchTemplates("ui/components/panels", "Prefabs/Game");
    }

    protected override void Start()
    {
        if (Application.IsEditor)
        {
            try { File.WriteAllText(Path.Combine(EnginePaths.ApplicationDataPath, "version.txt"), Application.Version); }
            catch (IOException e) { Log.Warning("Could not write version.txt: " + e.Message); }
        }
        var loaders = new List<ILoader>();
        if (_modulesObject is not null)
        {
            foreach (Component c in _modulesObject.Components)
            {
                if (c is ILoader loader) loaders.Add(loader);
            }
        }
        _loaders = [.. loaders];
        TetoTerritory.AddType(typeof(ModsManager));
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        NetworkRequest? reply = null;
        string text = "";
        yield return NetworkAction.GetCoroutine(StartupScriptPage, false, request =>
        {
            reply = request;
            text = request.text;
        });
        if (reply is not null && reply.result == NetworkRequestResult.Success && NetworkAction.CameOverHttpsFromRoot(reply.url))
        {
            try
            {
                var script = new VyxScriptWrapper("setup");
                script.SetScript(text.Split('\n'));
                script.Run(GlobalModRunner.Instance);
                script.CallMethod(GlobalModRunner.Instance, "AskForbiddenCallback", [TetoTerritory.forbiddenUsings, TetoTerritory.forbiddenTypes]);
                if (script.scriptContext is { } context) ModsManager.Subscribe(context);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
        TetoTerritory.AddType(typeof(Setup));
        yield return MyCoroutineHelper.WaitForSeconds(1f);

        while (_currentLoader < _loaders.Length)
        {
            ILoader loader = _loaders[_currentLoader];
            if (!loader.Loading)
            {
                loader.Loading = true;
                StartCoroutine(loader.Load());
            }
            if (loader.Loaded) _currentLoader++;
            yield return null;
        }
        LoadingScreen.text = "";
        Level.sceneChangeOperation = SceneManager.LoadSceneAsync(GameScenes.Login);
    }
}
