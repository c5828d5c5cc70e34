using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The chat button's picture of the channel the next line goes to.</summary>
public class ChatTypeIcon : Corvanth.Engine.Behaviour
{
    public static ChatTypeIcon? Instance { get; private set; }

    public Image? icon;

    protected override void Awake()
    {
        Instance = this;
        icon ??= GetComponent<Image>();
        UpdateIcon();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the current channel's picture; the HUD calls it after each chat redraw.</summary>
    public static void UpdateIcon()
    {
        if (Instance is not { } instance || !instance) return;
        instance.icon.SetImage(ChatType.getIcon(NetworkChat.mode));
    }
}
