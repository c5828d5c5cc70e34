using Corvanth.ContentKit;

namespace Corvanth.UiPanels;

/// <summary>
/// Writes the menu panels built from the committed dialog widgets and menu panels (the workshop's,
/// the character screens') and the world editor's screen with its brush markers:
/// <c>dotnet run --project tools/UiPanels -- [CONTENT_DIR [OUTPUT_DIR]]</c> (the output goes into the
/// content folder unless another is given). Deterministic; regenerate after a source template changes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        (string content, string output) = ContentFolder.SourceAndOutput(args);
        Write(content, output);
        Console.WriteLine("Wrote the workshop, editor and character panels into " + output);
        return 0;
    }

    /// <summary>Writes every panel below <paramref name="target"/>, reading the templates they are made from under <paramref name="source"/>.</summary>
    public static void Write(string source, string target)
    {
        WorkshopPanels.Write(source, target);
        EditorPanels.Write(target);
        CharacterPanels.Write(source, target);
    }
}
