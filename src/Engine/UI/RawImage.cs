namespace Corvanth.Engine.UI;

/// <summary>Draws a texture as it is, render textures included (camera previews), with a chosen region.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture? texture;
    [SerializeField] private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture { get => texture; set => texture = value; }
    public Rect UvRect { get => uvRect; set => uvRect = value; }

    public override Texture? MainTexture => texture;

    protected internal override void Populate(UIDrawList list, float groupAlpha)
    {
        Color32 c = DrawColor(groupAlpha);
        Rect r = RectTransform.Rect;
        list.AddRect(r.XMin, r.YMin, r.XMax, r.YMax, uvRect.XMin, uvRect.YMin, uvRect.XMax, uvRect.YMax, c, texture);
    }
}
