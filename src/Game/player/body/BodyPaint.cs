using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One painted part of a body made of separate pieces: it shows one slot of the body's skin
/// material ("_Face", "_Shirt", "_Pants" or plain "_SkinColor"). A slot without a texture shows bare
/// skin, or the undergarment grey for a part marked <see cref="covered"/>; a custom "_Mask" texture
/// is drawn over every part.
/// </summary>
public class BodyPaint : Behaviour
{
    public const string FaceSlot = "_Face";
    public const string ShirtSlot = "_Shirt";
    public const string PantsSlot = "_Pants";
    public const string MaskSlot = "_Mask";
    public const string SkinSlot = "_SkinColor";

    private static readonly Color Undergarment = new(0.24f, 0.24f, 0.26f, 1f);

    /// <summary>The skin material slot this part shows.</summary>
    public string slot = SkinSlot;

    /// <summary>The part stays covered (undergarment) when its slot has no texture.</summary>
    public bool covered;

    private Material? own;

    /// <summary>Paints the part's renderer from the body's skin material.</summary>
    public void Apply(Material body)
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        own ??= new Material(Material.LitShader) { Name = GameObject.Name + " paint" };
        Color skin = body.HasProperty(SkinSlot) ? body.GetColor(SkinSlot) : Color.White;
        Texture? mask = body.GetTexture(MaskSlot);
        Texture? texture = slot == SkinSlot ? null : body.GetTexture(slot);
        if (mask is not null)
        {
            own.MainTexture = mask;
            own.Color = Color.White;
        }
        else if (texture is not null)
        {
            own.MainTexture = texture;
            // Faces are drawn in greys and take the skin's colour; cloth keeps its own.
            own.Color = slot == FaceSlot ? skin : Color.White;
        }
        else
        {
            own.MainTexture = null;
            own.Color = covered ? Undergarment : skin;
        }
        renderer.SharedMaterial = own;
    }
}
