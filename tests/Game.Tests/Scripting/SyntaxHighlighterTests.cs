/*
 * Checks the rich-text markup that SyntaxHighlighter makes from script source, down to the exact
 * string. The theory calls OnTextChanged directly and reads the display text, which isolates the
 * colouring rules. The other test builds a real input field with an overlay and lets one host step
 * connect them, then changes the input to see that the overlay follows.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>Script source coloured with rich-text tags for the script editor.</summary>
public class SyntaxHighlighterTests
{
    /// <summary>
    /// These opening tags repeat the highlighter's default colours, so a changed default breaks the
    /// expected strings below.
    /// </summary>
    private const string Keyword = "<color=#569CD6>";
    private const string Type = "<color=#4EC9B0>";
    private const string Text = "<color=#D69D85>";
    private const string Comment = "<color=#6A9955>";
    private const string Method = "<color=#DCDCAA>";
    private const string End = "</color>";

    private readonly HeadlessHost host;

    public SyntaxHighlighterTests()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
    }

    /// <summary>
    /// The rows also fix which rule wins. In "a // b" the slashes stay part of the string, an
    /// escaped quote does not end it, and call inside quotes is no keyword. Before a dot, Player
    /// gets the type colour while lower-case p gets white.
    /// </summary>
    public static TheoryData<string, string> Colourings => new()
    {
        { "var x = 5", Keyword + "var" + End + " x = 5" },
        { "// note", Comment + "// note" + End },
        { "var s = \"a // b\"", Keyword + "var" + End + " s = " + Text + "\"a // b\"" + End },
        { "var s = \"say \\\"call\\\"\" // done", Keyword + "var" + End + " s = " + Text + "\"say \\\"call\\\"\"" + End + " " + Comment + "// done" + End },
        { "call Player.Get(1)", Keyword + "call" + End + " " + Type + "Player" + End + "." + Method + "Get" + End + "(1)" },
        { "call p.Get(1)", Keyword + "call" + End + " <color=#FFFFFF>p" + End + "." + Method + "Get" + End + "(1)" },
        { "var g = new Foo(1)", Keyword + "var" + End + " g = " + Keyword + "new" + End + " " + Type + "Foo" + End + "(1)" },
        { "for i = 1 to 3", Keyword + "for" + End + " i = 1 " + Keyword + "to" + End + " 3" },
        { "using Tarnvel.Mods", Keyword + "using" + End + " Tarnvel.Mods" },
        { "call f (2)", Keyword + "call" + End + " " + Method + "f" + End + " (2)" },
        { "var t = Vector3", Keyword + "var" + End + " t = " + Type + "Vector3" + End },
        { "method hit(v)\nmend", Keyword + "method" + End + " " + Method + "hit" + End + "(v)\n" + Keyword + "mend" + End },
        // A tab after 'new' leaves the constructor without its blank: the whole text shows plain.
        { "var g = new\tFoo(1)", "var g = new\tFoo(1)" },
    };

    [Theory]
    [MemberData(nameof(Colourings))]
    public void Source_is_coloured_by_its_parts(string source, string expected)
    {
        var display = new GameObject("display").AddComponent<Corvanth.Engine.UI.Text>();
        var highlighter = display.GameObject.AddComponent<SyntaxHighlighter>();
        // No frame is stepped and there is no input field here, so the display layer is assigned
        // by hand.
        highlighter.displayLayer = display;

        highlighter.OnTextChanged(source);

        Assert.Equal(expected, display.Value);
    }

    [Fact]
    public void The_overlay_follows_every_change_of_the_input_above_it_in_its_own_colours()
    {
        Canvas canvas = UIFactory.CreateCanvas();
        InputField input = UIFactory.CreateInputField(canvas.Transform, "Code");
        // The text is set before the highlighter exists, so the first colouring has to come from
        // the field's current content and not from a change event.
        input.Text = "var a";
        var overlay = UIFactory.CreateText(input.TextComponent!.Transform.Parent!, "Coloured", "");
        var highlighter = overlay.GameObject.AddComponent<SyntaxHighlighter>();
        // Set before the first step, so that the first colouring already uses it.
        highlighter.keywordColor = "#FF0000";
        host.Step();

        // Neither reference was assigned above; the highlighter found both by itself.
        Assert.Same(input, highlighter.inputField);
        Assert.Same(overlay, highlighter.displayLayer);
        Assert.Equal("<color=#FF0000>var</color> a", overlay.Value);

        // No step follows: the overlay is recoloured during the assignment itself.
        input.Text = "call x";
        Assert.Equal("<color=#FF0000>call</color> x", overlay.Value);
        // The tags go into the overlay only; the source the player edits stays plain.
        Assert.Equal("call x", input.Text);
    }
}
