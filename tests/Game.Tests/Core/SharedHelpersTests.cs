/*
 * Covers the static helpers the game shares: delayed actions, guarded calls, number and JSON
 * conversion, text joining, the word filter and developer logging. Tests of delayed actions
 * schedule a callback and then advance the headless host by hand, so frame counts and game time
 * are exact. The others call a helper directly and compare its result. Helpers that swallow
 * failures are watched through a LogCapture, which has to be created before the call it observes.
 */
using System.ComponentModel;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Core;

public class SharedHelpersTests
{
    private readonly HeadlessHost host = new();

    public SharedHelpersTests()
    {
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives a pending action an owner whose active state can
    /// be changed.
    /// </summary>
    private sealed class Owner : Behaviour { }

    [Fact]
    public void Waiting_zero_frames_runs_inline_and_three_frames_runs_on_the_third()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        // -1 can never be a frame number, so it tells "did not run" apart from "ran in frame 0".
        int ran = -1;
        MyAsync.WaitForAFewFrames(owner, 0, () => ran = Time.FrameCount);
        Assert.Equal(0, ran);
        ran = -1;
        MyAsync.WaitForAFewFrames(owner, 3, () => ran = Time.FrameCount);
        host.Step(2);
        Assert.Equal(-1, ran);
        host.Step();
        Assert.Equal(3, ran);
    }

    [Fact]
    public void Deactivating_and_reactivating_the_owner_cancels_a_pending_action_for_good()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        bool ran = false;
        MyAsync.WaitForSeconds(owner, 0.1f, () => ran = true);
        // The cancellation has to outlast the reactivation: the 0.5 seconds stepped below are far
        // beyond the 0.1 second wait, yet the action stays silent.
        owner.GameObject.SetActive(false);
        host.Step();
        owner.GameObject.SetActive(true);
        host.StepSeconds(0.5);
        Assert.False(ran);

        owner.GameObject.SetActive(false);
        // Zero frames would run the action inline for an active owner, so this shows that the
        // owner is checked before that shortcut.
        MyAsync.WaitForAFewFrames(owner, 0, () => ran = true);
        Assert.False(ran); // an owner inactive at the call cancels at once
    }

    [Fact]
    public void Ownerless_actions_always_run_and_seconds_count_game_time()
    {
        var owner = new GameObject("o");
        bool ran = false;
        MyAsync.WaitForSeconds(0.25f, () => ran = true);
        // The object was not passed to the wait, so destroying it must not matter. The action is
        // still pending after 0.2 seconds and has run by 0.3, on either side of the 0.25 asked
        // for.
        EngineObject.Destroy(owner);
        host.StepSeconds(0.2);
        Assert.False(ran);
        host.StepSeconds(0.1);
        Assert.True(ran);
    }

    [Fact]
    public void Try_logs_and_swallows_and_the_catch_forms_hand_over_the_failure()
    {
        using var capture = new LogCapture();
        MyAsync.Try(() => throw new InvalidOperationException("oops"));
        // A null action is accepted and does nothing.
        MyAsync.Try(null);
        Assert.True(capture.Contains("oops", LogLevel.Error));
        bool handled = false;
        MyAsync.TryCatch(() => throw new InvalidOperationException(), () => handled = true);
        Exception? seen = null;
        // TryCatch calls a handler without arguments, while TryCatchE passes the exception itself,
        // still of its thrown type and not wrapped.
        MyAsync.TryCatchE(() => throw new ArgumentException("arg"), e => seen = e);
        Assert.True(handled);
        Assert.IsType<ArgumentException>(seen);
    }

    [Fact]
    public void An_identity_wait_rereads_its_fields_every_frame()
    {
        // Both "a" literals are one interned string, so the condition holds by reference as well
        // as by value. Swapping in a new object breaks it, and the wait ends because the field is
        // read again.
        var flag = new AsyncBoolFlag { value1 = "a", condition = "==", value2 = "a" };
        bool ran = false;
        MyAsync.WaitWhileTrue(flag, () => ran = true);
        host.Step(3);
        Assert.False(ran);
        flag.value2 = new object();
        host.Step(2);
        Assert.True(ran);
    }

    /// <summary>
    /// Spaces around the number are accepted, but trailing letters void the whole text, so "12abc"
    /// gives 0 and not 12. 2147483648 is one above int.MaxValue and gives 0 without an overflow
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("12abc", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("2147483648", 0)]
    public void Whole_numbers_parse_invariantly_or_give_zero(string? text, int expected) =>
        Assert.Equal(expected, NetworkFix.ParseToInt(text));

    /// <summary>
    /// "1,5" must give 0: a parser that allowed group separators would skip the comma and return
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("1,5", 0f)]
    [InlineData("-2e3", -2000f)]
    [InlineData("x", 0f)]
    public void Decimal_numbers_take_only_a_point(string text, float expected) =>
        Assert.Equal(expected, NetworkFix.ParseToFloat(text));

    [Fact]
    public void Number_text_is_invariant()
    {
        Assert.Equal("0.25", NetworkFix.ParseToString(0.25f));
        // Small values come out in exponent form, which ParseToFloat also reads, as the "-2e3" row
        // shows.
        Assert.Equal("-1E-05", NetworkFix.ParseToString(-0.00001f));
    }

    [Fact]
    public void Json_helpers_never_throw()
    {
        using var capture = new LogCapture();
        Assert.Empty(MyJson.TryParse(""));
        // Valid JSON whose root is an array also counts as a failed parse and gives an empty
        // result, not null.
        Assert.Empty(MyJson.TryParse("[1,2]"));
        Assert.Equal("", MyJson.TrySerialize(null));
        Assert.Null(MyJson.TryDeserialize<Sample>("{broken"));
        // Public fields and the private field marked SerializeField are written; the public
        // property is left out.
        Assert.Equal("{\"a\":3,\"b\":\"x\",\"hidden\":1}", MyJson.TrySerialize(new Sample { a = 3, b = "x" }));
        Sample? back = MyJson.TryDeserialize<Sample>("{\"a\":5}");
        // A key missing from the JSON leaves the field at its initialiser, so b is still "keep".
        Assert.Equal((5, "keep"), (back!.a, back.b));
        // The empty search text asks only that something was logged as a warning.
        Assert.True(capture.Contains("", LogLevel.Warning));
    }

    private sealed class Sample
    {
        public int a;
        public string b = "keep";
        [SerializeField] private int hidden = 1;
        public int Property { get; set; } = 9;

        public int Hidden => hidden;
    }

    [Fact]
    public void Texts_join_skipping_null_and_empty_ones()
    {
        Assert.Equal("ab", MyString.Concat(new List<string?> { null, "a", "", "b" }));
        Assert.Equal("", MyString.Concat((IList<string?>?)null));
        // int.MinValue has no positive int counterpart, so code that flips the sign before taking
        // digits would fail on it. The right text has 11 characters, a minus and ten digits.
        Assert.Equal("-2147483648", MyString.IntToString(int.MinValue));
        Assert.Equal(11, MyString.IntToString(int.MinValue).Length);
        Assert.Equal("7", MyString.IntToString(7));
    }

    /// <summary>
    /// Matching ignores case, and the replacement goes in as listed, in lower case, while the
    /// letters around it keep theirs. In the last row a longer listed word contains a shorter one,
    /// so the longer has to win; otherwise "fudge" would end up inside the word.
    /// </summary>
    [Theory]
    [InlineData("Bullshit!", "Bullpoop!")]
    [InlineData("what the FUCK", "what the fudge")]
    [InlineData("a clean sentence", "a clean sentence")]
    [InlineData("Motherfucker", "mother trucker")]
    public void The_word_filter_replaces_listed_words_and_keeps_other_letters(string text, string expected) =>
        Assert.Equal(expected, RudeFilter.filter(text));

    [Fact]
    public void No_replacement_contains_a_listed_word()
    {
        // Both lists need the same length, so an entry added to one needs a partner in the other.
        Assert.Equal(17, RudeFilter.blacklist.Count);
        Assert.Equal(RudeFilter.blacklist.Count, RudeFilter.whitelist.Count);
        // A replacement holding a listed word would be changed again if filtered text went through
        // the filter a second time.
        foreach (string replacement in RudeFilter.whitelist)
            Assert.DoesNotContain(RudeFilter.blacklist, word => replacement.Contains(word, StringComparison.Ordinal));
    }

    private enum Sample2
    {
        [Description("Nice name")] Described,
        Plain,
    }

    [Fact]
    public void Small_extensions_behave()
    {
        Assert.Equal("Nice name", Sample2.Described.GetDescription());
        // Without a Description attribute the member's own name is used.
        Assert.Equal("Plain", Sample2.Plain.GetDescription());
        // The result is relative to the Resources folder and has no file extension.
        Assert.Equal("Prefabs/Vehicles/1", MiscExtensions.FixPath("Assets/Resources/Prefabs/Vehicles/1.prefab"));
        // An entry that does not parse becomes 0 in its place, so later entries keep their index.
        Assert.Equal([1.5f, 0f, -2f], MiscExtensions.ConvertToFloat(["1.5", "x", "-2"]));
        using var capture = new LogCapture();
        MiscExtensions.CopyTextToClipboard("hello");
        Assert.Equal("hello", MiscExtensions.Clipboard);
        Assert.True(capture.Contains("Copied: hello"));
    }

    [Fact]
    public void Developer_logging_prints_nothing_in_a_player_build()
    {
        using var capture = new LogCapture();
        // Has to be set before the calls, as this flag is what silences both the plain and the
        // error form.
        Application.IsEditor = false;
        DebugKernovar.Log("secret");
        DebugKernovar.LogError("secret");
        Assert.False(capture.Contains("secret"));
    }
}
