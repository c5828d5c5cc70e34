/*
 * Drives the log console panel through simulated keys on a headless host: open, type a command,
 * run it, read the answer and close. Input only takes effect when the host steps, so each key
 * press is followed by a step before anything is checked.
 */
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class LogConsolePanelTests
{
    [Fact]
    public void The_console_opens_with_its_key_runs_the_typed_line_and_shows_the_answer()
    {
        var host = new HeadlessHost();
        int ran = 0;
        LogConsole.AddCommand("/count", "Counts.", (Action<int>)(n => { ran += n; LogConsole.ShowMessage("counted " + n); }));
        LogConsolePanel panel = LogConsolePanel.Create();
        host.Step();
        Assert.False(panel.IsOpen);

        host.Input.Tap(KeyCode.BackQuote);
        host.Step();
        Assert.True(panel.IsOpen);
        InputField field = panel.GetComponentInChildren<InputField>()!;
        Assert.True(field.IsFocused);

        host.Input.Type("/count 4");
        host.Step();
        host.Input.Tap(KeyCode.Return);
        host.Step(3);
        // Exactly 4 shows that the line ran once, since the command adds its argument on every
        // run.
        Assert.Equal(4, ran);
        Assert.Equal("", field.Text);
        // The field is emptied but keeps the focus, so the next command can be typed at once.
        Assert.True(field.IsFocused);
        Text lines = panel.Transform.Find("Console_Panel/Lines/Viewport/Content/Text")!.GameObject.GetComponent<Text>()!;
        Assert.Contains("counted 4", lines.Value);

        // The field still has the focus here, so the key must close the panel even during text
        // input.
        host.Input.Tap(KeyCode.BackQuote);
        host.Step();
        Assert.False(panel.IsOpen);
    }
}
