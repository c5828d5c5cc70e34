using System.Globalization;
using System.Text;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The debug overlay (the game option "Debug"; template "Debug"): the frame rate and the slowest
/// frame of the last second, draw calls, live renderers, managed memory, the scene, the local
/// player's position and the ping, in a corner over every scene. Refreshed four times a second, so
/// it costs nothing per frame but a few additions.
/// </summary>
public class DebugOverlay : Behaviour
{
    public const float RefreshSeconds = 0.25f;

    /// <summary>The label the figures are written into (set in the template).</summary>
    public Text? label;

    private readonly StringBuilder text = new(256);
    private double nextRefresh;
    private int frames;
    private float frameTime, slowest;

    /// <summary>The last figures shown, as the label holds them.</summary>
    public string Shown { get; private set; } = "";

    // One overlay for the whole run while the option is on: the settings destroy it when it goes off.
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        float delta = Time.UnscaledDeltaTime;
        frames++;
        frameTime += delta;
        if (delta > slowest) slowest = delta;
        double now = Time.RealtimeSinceStartup;
        if (now < nextRefresh) return;
        nextRefresh = now + RefreshSeconds;
        Refresh();
    }

    /// <summary>Writes the figures of the frames since the last refresh.</summary>
    public void Refresh()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        float average = frames > 0 ? frameTime / frames : 0f;
        text.Clear();
        text.Append(inv, $"{(average > 0f ? 1f / average : 0f):0} fps  {average * 1000f:0.0} ms (slowest {slowest * 1000f:0.0} ms)\n");
        text.Append(inv, $"draw calls {RenderStats.DrawCalls}, renderers {RenderRegistry.Renderers.Count}\n");
        text.Append(inv, $"memory {GC.GetTotalMemory(false) / (1024 * 1024)} MB\n");
        text.Append("scene ").Append(SceneManager.ActiveScene.Name);
        if (Player.modelTransform is { } player && player)
        {
            System.Numerics.Vector3 at = player.Position;
            text.Append(inv, $"\nposition {at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}");
        }
        if (MyNetwork.Manager is not null) text.Append(inv, $"\nping {MyNetwork.Ping} ms");
        Shown = text.ToString();
        if (label is not null) label.Value = Shown;
        frames = 0;
        frameTime = slowest = 0f;
    }
}
