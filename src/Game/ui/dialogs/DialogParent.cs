namespace Tarnvel;

/// <summary>A row of further components.</summary>
public class DialogParent : DialogComponent
{
    /// <summary>The live row, set by the builder.</summary>
    public MyParent? myParent;

    public DialogComponent?[]? components;

    public DialogParent() { }

    public DialogParent(DialogComponent?[]? components)
    {
        this.components = components;
    }

    /// <summary>Fits the row to its tallest child now and again two frames later, if the row still exists then.</summary>
    public override void Update()
    {
        if (myParent is null || !myParent) return;
        MyParent row = myParent;
        row.SetFitter();
        MyAsync.WaitForAFewFrames(row, 2, () =>
        {
            if (row) row.SetFitter();
        });
    }
}
