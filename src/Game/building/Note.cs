namespace Tarnvel;

/// <summary>A placed note: a text anyone may read and rewrite.</summary>
public class Note : Interactable
{
    /// <summary>The text, scrambled as the host keeps it.</summary>
    public string state = "";

    public override string hint() => "Write";

    public override void trigger()
    {
        InteractUI.note(Sneaky.expose(state));
        Interact.interact(GameObject);
    }

    public override void setup() => InteractionInterface.requestNote(Placed.Position);

    public void setState(string text)
    {
        text ??= "";
        if (text != state) state = text;
    }

    /// <summary>Stores a new text through the host (the editor's Write button).</summary>
    public void write(string text) => InteractionInterface.sendNote(Placed.Position, text);
}
