namespace Corvanth.Engine.Editing;

/// <summary>One change that can be taken back and made again.</summary>
public interface IUndoCommand
{
    void Undo();
    void Redo();
}
