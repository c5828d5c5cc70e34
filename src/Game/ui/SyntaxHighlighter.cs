using System.Text.RegularExpressions;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Colours VyxScript source while it is typed. It sits on a copy of a code input's text display laid
/// over the input: on every change of the input's text it rewrites the whole text with rich-text colour
/// tags into that copy, while the input keeps the plain text.
/// </summary>
public partial class SyntaxHighlighter : Behaviour
{
    public InputField? inputField;
    public Text? displayLayer;
    public string keywordColor = "#569CD6";
    public string typeColor = "#4EC9B0";
    public string stringColor = "#D69D85";
    public string commentColor = "#6A9955";
    public string methodColor = "#DCDCAA";

    private const string PlainObjectColor = "#FFFFFF";

    // Tried left to right at each position: a string literal wins over everything inside it, a comment
    // runs to the end of its line, and a keyword wins over a method or type name.
    [GeneratedRegex(
        "(?<string>\"(?:[^\"\\\\]|\\\\.)*\")"
        + "|(?<comment>\\/\\/.*)"
        + "|(?<usingDirective>\\busing\\s+[a-zA-Z0-9_.]+)"
        + "|(?<constructor>\\bnew\\s+[a-zA-Z0-9_]+)"
        + "|\\b(?<mObj>[a-zA-Z0-9_]+)\\.(?<mName>[a-zA-Z0-9_]+)(?=\\s*\\()"
        + "|\\b(?<keyword>var|call|method|mend|using|if|else|return|true|false|null|to|end|elseif|for)\\b"
        + "|\\b(?<method>[a-zA-Z0-9_]+)(?=\\s*\\()"
        + "|\\b(?<type>[A-Z][a-zA-Z0-9_]*)\\b")]
    private static partial Regex Tokens();

    protected override void Start()
    {
        inputField = GetComponentInParent<InputField>();
        displayLayer = GetComponent<Text>();
        if (inputField is null) return;
        inputField.OnValueChanged.AddListener(OnTextChanged);
        OnTextChanged(inputField.Text);
    }

    protected override void OnDestroy() => inputField?.OnValueChanged.RemoveListener(OnTextChanged);

    /// <summary>Shows the text coloured in the display; the plain text when colouring fails.</summary>
    public void OnTextChanged(string text)
    {
        if (displayLayer is null) return;
        try
        {
            displayLayer.Value = Tokens().Replace(text, EvaluateMatch);
        }
        catch (Exception)
        {
            displayLayer.Value = text;
        }
    }

    /// <summary>The coloured form of one match, by the first of its named groups that matched.</summary>
    public string EvaluateMatch(Match match)
    {
        GroupCollection groups = match.Groups;
        if (groups["string"].Success) return Wrap(match.Value, stringColor);
        if (groups["comment"].Success) return Wrap(match.Value, commentColor);
        if (groups["usingDirective"].Success) return match.Value.Replace("using", "<color=" + keywordColor + ">using</color>", StringComparison.Ordinal);
        if (groups["constructor"].Success)
        {
            // Split at the first blank: a tab after 'new' leaves no second part, and the whole colouring
            // falls back to the plain text.
            string[] parts = match.Value.Split(' ', 2);
            return "<color=" + keywordColor + ">" + parts[0] + "</color> <color=" + typeColor + ">" + parts[1] + "</color>";
        }
        if (groups["mObj"].Success && groups["mName"].Success)
        {
            string owner = groups["mObj"].Value;
            string ownerColor = char.IsUpper(owner[0]) ? typeColor : PlainObjectColor;
            return "<color=" + ownerColor + ">" + owner + "</color>.<color=" + methodColor + ">" + groups["mName"].Value + "</color>";
        }
        if (groups["keyword"].Success) return Wrap(match.Value, keywordColor);
        if (groups["method"].Success) return Wrap(match.Value, methodColor);
        if (groups["type"].Success) return Wrap(match.Value, typeColor);
        return match.Value;
    }

    private static string Wrap(string text, string color) => "<color=" + color + ">" + text + "</color>";
}
