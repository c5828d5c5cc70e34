/*
 * Pins down what script expressions evaluate to, including the type of the result, and which
 * message a failing one gives. Prepared builds a harness with the fixture namespace open and the
 * Setup variables declared, and each theory row evaluates one expression in a harness of its own.
 * The facts run further lines to cover scope, name lookup and constructor choice. The last two
 * call the text-splitting helpers and EvalCondition on ScriptEngine directly.
 */
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

public class ScriptExpressionTests
{
    // Variables every expression below can read.
    private static readonly string[] Setup =
    [
        "var n = 1 + 1",
        "var x = 3",
        "var a = 10",
        "var b = 2",
        "var c = 3",
        "var name = \"Bob\"",
        "var nul = null",
        "var zero = 0",
        "var g = new Gadget()",
    ];

    /// <summary>
    /// The using line must come first because Setup constructs a Gadget by its short name. In
    /// Setup, n comes from 1 + 1 and is therefore a float, while x, a, b and c are integers; the
    /// equality rows depend on that difference.
    /// </summary>
    private static ScriptHarness Prepared() => new ScriptHarness().Run(["using ScriptFixtures", .. Setup]);

    /// <summary>
    /// A comma in a number is skipped, so "1,5" is 15. Addition runs from the left: 1 + 1 + "a"
    /// first gives 2 and then "2a". A text that starts and ends with a quote is taken as one
    /// literal, so "Hello " + name + "!" is not joined, while name + "!" is. Since "||" splits
    /// first, false &amp;&amp; true || true is true. The calls on nobody would fail if they were
    /// read, so those rows prove that the right side is skipped.
    /// </summary>
    [Theory]
    // Arithmetic results are floats; literals keep their kind.
    [InlineData("1 + 2", 3f)]
    [InlineData("7", 7)]
    [InlineData("1.5", 1.5f)]
    [InlineData("1e3", 1000f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("1,000", 1000f)]
    [InlineData("1,5", 15f)]
    [InlineData("-7", -7)]
    // Typed equality: an integer never equals a float.
    [InlineData("n == 2", false)]
    [InlineData("n == 2.0", true)]
    [InlineData("n > 1.5", true)]
    [InlineData("1 == 1.0", false)]
    [InlineData("1 + 1 == 2", false)]
    [InlineData("x == 3", true)]
    [InlineData("name == \"Bob\"", true)]
    [InlineData("name == \"bob\"", false)]
    [InlineData("NaN == NaN", true)]
    [InlineData("zero != null", true)]
    [InlineData("nul != null", false)]
    [InlineData("null == null", true)]
    [InlineData("nul == zero", false)]
    [InlineData("2 >= 2", true)]
    [InlineData("2 <= 1", false)]
    [InlineData("NaN < 1", false)]
    [InlineData("NaN >= NaN", false)]
    // Texts join by their print forms.
    [InlineData("\"a\" + 5", "a5")]
    [InlineData("\"x\" + 0.5", "x0.5")]
    [InlineData("1 + 1 + \"a\"", "2a")]
    [InlineData("\"a\" + null", "a")]
    [InlineData("name + \"!\"", "Bob!")]
    [InlineData("\"Hello \" + name + \"!\"", "Hello \" + name + \"!")]
    [InlineData("\"a\\b\"", "a\\b")]
    [InlineData("\"\"", "")]
    [InlineData("\"\" + 1 / 3", "0.3333333")]
    [InlineData("\"\" + 2 * 1", "2")]
    [InlineData("\"\" + 5000000 * 2", "1E+07")]
    [InlineData("\"\" + 9999999 * 1", "9999999")]
    [InlineData("\"\" + 1 / 10000", "0.0001")]
    [InlineData("\"\" + 1 / 100000", "1E-05")]
    [InlineData("\"\" + 1 / 0", "Infinity")]
    [InlineData("\"\" + -1 / 0", "-Infinity")]
    [InlineData("\"\" + 0 / 0", "NaN")]
    [InlineData("\"\" + true", "True")]
    [InlineData("\"\" + -12", "-12")]
    // Signs and precedence.
    [InlineData("5*-1", -5f)]
    [InlineData("0 - x", -3f)]
    [InlineData("a - b + c", 11f)]
    [InlineData("a - b - c", 5f)]
    [InlineData("a + b - c", 9f)]
    [InlineData("a / b * c", 15f)]
    [InlineData("a * b / 4", 5f)]
    [InlineData("a / b / c", 10f / 2f / 3f)]
    [InlineData("(a)", 10)]
    [InlineData("((a))", 10)]
    [InlineData("( (a + b) )", 12f)]
    [InlineData("(a) + (b)", 12f)]
    [InlineData("(a + b) * c", 36f)]
    // Words, any letter case.
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData("Null", null)]
    // Logic: "||" splits first, both sides become booleans, the right side of a decided one is not read.
    [InlineData("(1 > 2) || (3 > 2)", true)]
    [InlineData("true || call nobody.Explode()", true)]
    [InlineData("false && call nobody.Explode()", false)]
    [InlineData("false && true || true", true)]
    [InlineData("1 && \"true\"", true)]
    [InlineData("zero || nul", false)]
    // Member paths and calls.
    [InlineData("nul.anything.at.all", null)]
    [InlineData("g.count", 0)]
    [InlineData("call g.F(1)", 10)]
    [InlineData("call g.F(1) + 1", 11f)]
    [InlineData("gadget.count", 0)]
    [InlineData("score", 0)]
    [InlineData("nothing.count", null)]
    public void Expressions_give_typed_values(string expression, object? expected)
    {
        var value = Prepared().Eval(expression);

        Assert.Equal(expected, value);
        // Comparing types keeps 3 and 3f apart, which the split between integer literals and float
        // results needs. A null result has no type on either side.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    /// <summary>
    /// Rows that differ from a working one by little show how the text is read: "5*-1" works but "5
    /// * -1" does not, g.F(1) without "call" is looked up as a member named "F(1)", and a second
    /// space after "new" becomes part of the type name. A path through a null variable gives null,
    /// whereas an unknown first name such as nobody is an error.
    /// </summary>
    [Theory]
    // '5 * -1' reads as a subtraction whose left side '5 *' misses its right operand.
    [InlineData("5 * -1", "Empty expression")]
    // '-x' and '-(a)' are read as root members.
    [InlineData("-x", "Member not found: -x")]
    [InlineData("-(a)", "Member not found: -(a)")]
    // A text holding "<" is a comparison, whose sides are no texts.
    [InlineData("\"a<b\"", "Member not found: \"a")]
    [InlineData("undefinedName", "Member not found: undefinedName")]
    [InlineData("g.nope", "Member not found: nope")]
    [InlineData("g.F(1)", "Member not found: F(1)")]
    [InlineData("new Nowhere()", "Type not found: Nowhere")]
    [InlineData("new  Gadget()", "Type not found:  Gadget")]
    [InlineData("new Gadget(1, 2, 3)", "No matching constructor found for Gadget with 3 arguments.")]
    [InlineData("\"abc\" * 2", "Cannot convert 'abc' (String) to Single")]
    [InlineData("g > 1", "Cannot convert 'ScriptFixtures.Gadget' (Gadget) to Single")]
    [InlineData("\"yes\" || true", "Cannot convert 'yes' (String) to Boolean")]
    [InlineData("nobody.x", "Unknown root: nobody")]
    public void Failing_expressions_report_their_text(string expression, string message)
    {
        Assert.Equal(message, Prepared().EvalFails(expression));
    }

    [Fact]
    public void This_is_the_current_scope_with_readable_fields()
    {
        // THIS is in capitals because keywords are accepted in any letter case.
        var harness = Prepared().Run(
            "var me = THIS",
            "var root = me.GameRoot",
            "var same = me.Engine",
            "var count = me.Variables.Count");

        Assert.Same(harness.Root, harness.Var("me"));
        Assert.Same(harness.Game, harness.Var("root"));
        Assert.Same(harness.Engine, harness.Var("same"));
        // Setup alone declares nine names, so the loose bound holds even if a few of them are
        // removed.
        Assert.True((int)harness.Var("count")! > 5);
    }

    [Fact]
    public void A_method_name_reads_as_text_before_a_variable_of_that_name()
    {
        // The variable is assigned first and still loses: once a method f exists, a bare f gives
        // the text "f" and not 5.
        var harness = Prepared().Run(
            "var f = 5",
            "method f()",
            "mend",
            "var seen = f");

        Assert.Equal("f", harness.Var("seen"));
    }

    [Fact]
    public void Construction_tries_constructors_in_order_with_fresh_arguments()
    {
        // The number 4 fits the integer constructor. The text "hi" does not convert to an integer,
        // so the search goes on to the constructor that takes a text. The order of constructors
        // therefore decides whenever an argument would fit more than one.
        var harness = Prepared().Run(
            "var byCount = new Gadget(4)",
            "var byText = new ScriptFixtures.Gadget(\"hi\")",
            "var fromFloat = new Gadget(2.5)");

        Assert.Equal(4, ((ScriptFixtures.Gadget)harness.Var("byCount")!).count);
        Assert.Equal("hi", ((ScriptFixtures.Gadget)harness.Var("byText")!).last);
        // 2.5 fits the integer constructor first (halves go to the even neighbour).
        Assert.Equal(2, ((ScriptFixtures.Gadget)harness.Var("fromFloat")!).count);
    }

    [Fact]
    public void Top_level_positions_skip_parentheses_and_quotes()
    {
        // The second plus, at index 7, is inside parentheses, so the first and the last top-level
        // match are both at index 2. In the quoted case below, the plus at index 3 is skipped and
        // the one at 8 is found.
        Assert.Equal(2, ScriptEngine.FindTopLevel("a + (b + c)", "+"));
        Assert.Equal(2, ScriptEngine.FindLastTopLevel("a + (b + c)", "+"));
        Assert.Equal(8, ScriptEngine.FindLastTopLevel("\"a + b\" + c", "+"));
        Assert.Equal(-1, ScriptEngine.FindTopLevel("\"a || b\"", "||"));
        // An escaped quote does not end the quoted section.
        Assert.Equal(6, ScriptEngine.FindTopLevel("\"a\\\"\" + b", "+"));
        // Without the separator the result is null and not a single piece, so a caller has to test
        // for it. With several separators only the first one splits, and the rest stays in the
        // second piece.
        Assert.Null(ScriptEngine.SplitOnce("abc", '='));
        Assert.Equal(["a", "b=c"], ScriptEngine.SplitOnce("a=b=c", '=')!);
    }

    [Fact]
    public void EvalCondition_compares_the_whole_text()
    {
        var harness = Prepared();

        // Blanks around the whole condition are ignored.
        Assert.True(harness.Engine.EvalCondition(" a >= 10 ", harness.Root));
        // The variable a holds the integer 10, and typed equality sets it apart from the float
        // 10.0.
        Assert.False(harness.Engine.EvalCondition("a == 10.0", harness.Root));
        // Only the first two pieces around the chosen operator count.
        Assert.True(harness.Engine.EvalCondition("a == 10 == 99", harness.Root));
    }
}
