using Corvanth.ContentKit;

namespace Corvanth.UiTemplates;

/// <summary>
/// Writes the HUD's and the in-game screens' templates into the content folder:
/// <c>dotnet run --project tools/UiTemplates -- [CONTENT_DIR [OUTPUT_DIR]]</c> (the output goes into
/// the content folder unless another is given). Deterministic. One file a screen, each laid out on the
/// 1920 x 1080 reference canvas with the kit's house colours and helpers.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        (string content, string output) = ContentFolder.SourceAndOutput(args);
        Write(content, output);
        Console.WriteLine("Wrote the HUD and screen templates into " + output);
        return 0;
    }

    /// <summary>Writes every template below <paramref name="target"/>; the gun's panels copy the dialog dropdown committed under <paramref name="source"/>.</summary>
    public static void Write(string source, string target)
    {
        UiTemplate.Write(GameUi.Build(), Path.Combine(target, GameUi.Output));
        UiTemplate.Write(InventoryUi.Build(), Path.Combine(target, InventoryUi.Output));
        UiTemplate.Write(ControlsUi.Build(), Path.Combine(target, ControlsUi.Output));
        UiTemplate.Write(CockpitUi.Build(), Path.Combine(target, CockpitUi.Output));
        UiTemplate.Write(DebugOverlay.Build(), Path.Combine(target, DebugOverlay.Output));
        UiTemplate.Write(GunUi.Build(source), Path.Combine(target, GunUi.Output));
        UiTemplate.Write(ItemsScroll.Build(), Path.Combine(target, ItemsScroll.Output));
    }
}
