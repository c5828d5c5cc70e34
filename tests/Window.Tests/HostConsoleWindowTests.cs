using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The host's command console in the offline game, typed into with real keys: the console key opens
/// it over the game, "/give 18002 3" puts three nails in the host's grid and says so, and Escape shuts
/// it again without opening the pause menu.
/// </summary>
public sealed class HostConsoleWindowTests
{
    private const ulong GraveKey = 0x60;
    private const int Nails = 18002;

    private sealed class Typist : Behaviour, IPictureTaker
    {
        private const string Command = "/give 18002 3";
        public readonly List<string> steps = [];
        public string? Shot { get; set; }
        private int frame, next = 20, typed = -1, shotAt = -1;

        protected override void Update()
        {
            // The item set, as start-up loads it, is there before the first key.
            if (frame++ == 0) ValleyGame.LoadItems();
            if (frame < next) return;
            next = frame + 3;
            if (typed < 0)
            {
                if (HostConsole.IsOpen)
                {
                    steps.Add("open");
                    typed = 0;
                }
                else FakeInput.QuickKey(GraveKey);
                return;
            }
            if (typed < Command.Length)
            {
                FakeInput.QuickKey(Command[typed++]);
                return;
            }
            if (typed == Command.Length)
            {
                FakeInput.QuickKey(FakeInput.ReturnKey);
                typed++;
                return;
            }
            if (!steps.Contains("given") && Player.inventory!.getAmount(Nails) >= 3)
            {
                steps.Add("given");
                Shot = "host-console.png";
                shotAt = frame;
                return;
            }
            if (shotAt > 0 && frame > shotAt + 6 && HostConsole.IsOpen)
            {
                FakeInput.QuickKey(FakeInput.EscapeKey);
                return;
            }
            if (shotAt > 0 && !HostConsole.IsOpen && !steps.Contains("closed"))
            {
                steps.Add("closed");
                steps.Add(PauseUI.state ? "paused" : "playing");
                steps.Add(ScreenBroker.lockCursor ? "locked" : "free");
                EngineLoop.Quit();
            }
        }
    }

    [Fact]
    public void The_host_types_give_into_the_console_and_gets_the_items_then_escape_closes_it()
    {
        var game = new ValleyGame { FreezeRig = true };
        Typist? typist = null;
        using var log = new LogCapture();
        try
        {
            typist = game.Tour<Typist>("host-console", 900);
        }
        finally
        {
            game.Dispose();
        }
        Assert.Equal(["open", "given", "closed", "playing", "locked"], typist!.steps);
        Assert.True(log.Contains("Added 3 of 18002 to host."), "the console says what it gave");
        Texture2D shot = WindowRun.Picture("host-console.png");
        Assert.NotNull(shot);
    }
}
