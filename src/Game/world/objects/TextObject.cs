namespace Tarnvel;

/// <summary>The stored settings of a placed object's text: words, colour, size, style and the two alignment codes.</summary>
[Serializable]
public class TextObject
{
    public string text = "";
    public Vector3S textColor;
    public float fontSize;
    public bool bold;
    public bool italic;
    public bool underline;
    public bool strike;
    public int aligmentHorizontal;
    public int aligmentVertical;
}
