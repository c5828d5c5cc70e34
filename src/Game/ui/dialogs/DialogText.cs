using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

public class DialogText : DialogComponent
{
    public string? text;

    /// <summary>True lets the text run past its box; false cuts it with an ellipsis.</summary>
    public bool textArea;

    /// <summary>The live widget, set by the builder.</summary>
    public MyText? myText;

    public Action<MyText>? obj;

    public DialogText() { }

    public DialogText(string? text, Action<MyText>? obj)
    {
        this.text = text;
        this.obj = obj;
    }

    public DialogText(string? text, bool textArea, Action<MyText>? obj)
    {
        this.text = text;
        this.textArea = textArea;
        this.obj = obj;
    }

    public override void Update()
    {
        if (myText is null || !myText) return;
        MyText widget = myText;
        widget.text = text ?? "";
        if (widget.LocalText is { } label) label.Overflow = textArea ? TextOverflowMode.Overflow : TextOverflowMode.Ellipsis;
        obj?.Invoke(widget);
        MyAsync.WaitForOneFrame(widget, widget.SetFitters);
    }
}
