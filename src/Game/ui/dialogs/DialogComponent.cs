namespace Tarnvel;

/// <summary>Base of the component descriptors of a dialog.</summary>
public class DialogComponent
{
    /// <summary>Binds the descriptor to its live widget (text, button and row kinds).</summary>
    public virtual void Update() { }
}
