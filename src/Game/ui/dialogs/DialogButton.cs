using Corvanth.Engine;

namespace Tarnvel;

public class DialogButton : DialogComponent
{
    /// <summary>The lower (less prominent) button template.</summary>
    public bool low;

    /// <summary>In the window's bottom button row instead of the content.</summary>
    public bool bottom;

    /// <summary>Return presses it (else the dialog's only prominent bottom-row button).</summary>
    public bool isDefault;

    /// <summary>Escape presses it (else the window's close button, when shown).</summary>
    public bool isCancel;

    public string? text;
    public Sprite? icon;
    public Action? onClick;
    public Action<MyButton>? obj;

    /// <summary>The live widget, set by the builder.</summary>
    public MyButton? myButton;

    public DialogButton() { }

    public DialogButton(string? text, Action? onClick, bool low = false, Action<MyButton>? obj = null, bool bottom = false, Sprite? icon = null)
    {
        this.text = text;
        this.onClick = onClick;
        this.low = low;
        this.obj = obj;
        this.bottom = bottom;
        this.icon = icon;
    }

    /// <summary>What <see cref="obj"/> writes to the caption, icon or click listeners is overwritten here.</summary>
    public override void Update()
    {
        if (myButton is null || !myButton) return;
        MyButton widget = myButton;
        obj?.Invoke(widget);
        widget.text = text ?? "";
        widget.icon = icon;
        if (widget.Button is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => onClick?.Invoke());
        }
        MyAsync.WaitForOneFrame(widget, widget.SetFitters);
    }
}
