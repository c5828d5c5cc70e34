using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The small steps every menu screen takes with its panel's widgets: find, caption, wire, show a picture.</summary>
public static class MenuControls
{
    /// <summary>The panel of that name, initialised; an error line when the scene lacks it.</summary>
    public static PendrovaPanel? Panel(string name, string screen)
    {
        PendrovaPanel? panel = PendrovaManager.GetPanel(name);
        if (panel is null || !panel)
        {
            Log.Error($"There is no '{name}' panel: the {screen} cannot be built.");
            return null;
        }
        panel.ManualInitialization();
        return panel;
    }

    public static T? Find<T>(PendrovaPanel? panel, string name) where T : Component =>
        panel?.FindObject(name) is { } found ? found.GetComponent<T>() ?? found.GetComponentInChildren<T>(true) : null;

    /// <summary>Captions a button when a caption is given and makes a click run only <paramref name="onClick"/>; a missing button is logged.</summary>
    public static Button? Bind(PendrovaPanel? panel, string name, string? caption, Action? onClick)
    {
        Button? button = Find<Button>(panel, name);
        if (button is null)
        {
            Log.Error($"The '{panel?.key}' panel has no button '{name}'.");
            return null;
        }
        if (caption is not null) SetCaption(button.GameObject, caption);
        button.OnClick.RemoveAllListeners();
        if (onClick is not null) button.OnClick.AddListener(() => onClick());
        // Nothing to open (an unset screen): the button shows but cannot be pressed.
        button.Interactable = onClick is not null;
        return button;
    }

    /// <summary>The button's first text shows the caption (refitting the button around it).</summary>
    public static void SetCaption(GameObject button, string caption)
    {
        if (button.GetComponent<MyButton>() is { } fitted) fitted.text = caption;
        else if (button.GetComponentInChildren<Text>(true) is { } label) label.Value = caption;
    }

    /// <summary>The button's second picture (the first is its background) shows the icon.</summary>
    public static void SetSecondImage(Button? button, string icon)
    {
        if (button is null) return;
        Image[] images = button.GameObject.GetComponentsInChildren<Image>(true);
        if (images.Length < 2) return;
        images[1].SetImage(icon);
        images[1].GameObject.SetActive(true);
        button.GameObject.GetComponent<MyButton>()?.SetFitters();
    }

    public static void SetText(GameObject? parent, string child, string text)
    {
        if (parent?.Transform.Find(child)?.GameObject.GetComponent<Text>() is { } label) label.Value = text;
    }

    /// <summary>A missing picture draws nothing rather than a blank square.</summary>
    public static void SetIcon(Image? image, Sprite? sprite)
    {
        if (image is null || !image) return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    /// <summary>The view point of that name beside the main camera (a child of the camera's parent), or none.</summary>
    public static Transform? ViewPoint(string name) => Camera.Main?.Transform.Parent?.Find(name);
}
