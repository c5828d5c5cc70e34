using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The root object of mod scripts (and of the start-up, guide, rental and editor scripts), kept across
/// scenes; it raises "TickCallback" every five seconds while a scene other than "setup" is loaded.
/// </summary>
public class GlobalModRunner : Behaviour
{
    public const float TickSeconds = 5f;

    private static readonly Action RaiseTick = () => ModsManager.CallMethodEveryScripts(nameof(ModCallback.TickCallback));

    public static GlobalModRunner? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        MyAsync.RunTimingCoroutine(Tick());
    }

    private static IEnumerator Tick()
    {
        var wait = new WaitForSeconds(TickSeconds);
        while (true)
        {
            yield return wait;
            string? scene = Level.currentSceneName;
            if (!string.IsNullOrEmpty(scene) && scene != GameScenes.Setup) MyAsync.Try(RaiseTick);
        }
    }
}
