/*
 * Tests the yes/no question about safe mode, which reports its answer through a callback. With a
 * dialog container present, the answer comes from a button press that also closes the dialog;
 * without one, the callback receives false before Ask returns.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

public class SafeModeDialogTests
{
    [Fact]
    public void The_question_opens_a_dialog_whose_buttons_close_it_at_once_and_answer_once()
    {
        var world = new UIWorld();
        // The built-in texts are loaded before asking, since the dialog takes its title, message
        // and captions from them.
        Texts.BuildBuiltIn();
        var answers = new List<bool>();
        SafeModeDialog.Ask(answers.Add);

        DialogPanel dialog = DialogBuilder.panels.Single();
        PendrovaPanel window = dialog.window!;
        Assert.Equal(Texts.Loc(SafeModeQuestion.TitleKey), window.FindObject(DialogBuilder.TitleName)!.GetComponent<Text>()!.Value);
        Assert.Equal(Texts.Loc(SafeModeQuestion.MessageKey), window.GameObject.GetComponentInChildren<MyText>()!.text);
        MyButton[] buttons = window.FindObject(DialogBuilder.BottomRowName)!.GetComponentsInChildren<MyButton>();
        Assert.Equal([Texts.Loc(SafeModeQuestion.YesKey), Texts.Loc(SafeModeQuestion.NoKey)], buttons.Select(b => b.text));
        Assert.All(buttons, b => Assert.NotNull(b.icon));
        Assert.Empty(answers);

        buttons[0].Button!.Press();
        // The first press has already closed the dialog, so pressing the other button must not add
        // a second answer.
        buttons[1].Button!.Press();
        Assert.Equal([true], answers);
        Assert.False(dialog.IsOpen());
        Assert.Equal(0f, window.canvasGroup!.Alpha);
        world.Host.Step();
        // An engine object converts to false once it has been destroyed. The window is invisible
        // at once, but is gone only after the next frame.
        Assert.False(window);
    }

    [Fact]
    public void Where_no_dialog_can_show_the_answer_is_no_at_once()
    {
        // The world registers itself on construction, so the instance is not needed; what matters
        // is that it has no container.
        _ = new UIWorld(withContainer: false);
        var answers = new List<bool>();
        SafeModeDialog.Ask(answers.Add);
        Assert.Equal([false], answers);
        Assert.False(DialogBuilder.AnyIsOpen());
    }
}
