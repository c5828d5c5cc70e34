using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The building plan's sheet in hand: the chosen piece's name and recipe printed on its paper, the
/// parts one lacks in red. Printed afresh only when the plan's texts change.
/// </summary>
public class PlanSheet : Behaviour
{
    public const int Width = 520, Height = 360;
    public const int Margin = 24, NameSize = 44, RecipeSize = 34;

    public static readonly Color Paper = new(0.93f, 0.9f, 0.8f);
    public static readonly Color Ink = new(0.1f, 0.14f, 0.3f);

    [NonSerialized] public Texture2D? page;
    [NonSerialized] public string shownName = "", shownRecipe = "";
    private Material? material;
    private bool printed;

    /// <summary>Prints the name and recipe ("" for none) on the sheet; the same texts again change nothing.</summary>
    public void Show(string name, string recipe)
    {
        if (printed && name == shownName && recipe == shownRecipe) return;
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        printed = true;
        shownName = name;
        shownRecipe = recipe;
        page ??= new Texture2D(Width, Height) { Name = "plan sheet" };
        Array.Fill(page.Pixels, (Color32)Paper);
        int top = TextPrinter.Print(page, name, NameSize, Ink, Margin, Margin, Width - Margin);
        TextPrinter.Print(page, recipe, RecipeSize, Ink, Margin, top + Margin / 2, Width - Margin);
        page.Apply();
        if (material is null)
        {
            material = renderer.SharedMaterial is { } shared ? new Material(shared) : new Material();
            material.Color = Color.White;
            renderer.SharedMaterial = material;
        }
        material.MainTexture = page;
        material.SetTexture(Material.MainTextureProperty, page);
    }

    // Every plan taken in hand prints its own page: its GPU copy goes with the sheet.
    protected override void OnDestroy()
    {
        page?.Dispose();
        page = null;
    }
}
