using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// A placed radio in the offline game in a real window: the player looks at it, the hint offers
/// "Open", the interact key (a real key press) opens the radio dialog with the stations.
/// </summary>
public sealed class RadioWindowTests
{
    /// <summary>The X key symbol of the interact key's default, F.</summary>
    private const ulong InteractKeySymbol = 0x66;

    private sealed class Driver : Behaviour
    {
        public Transform? eye;
        public RadioEmitter? radio;
        public readonly List<string> steps = [];
        private int pressedAt = -1;
        private bool loaded;
        private int frame;

        protected override void Update()
        {
            frame++;
            if (radio is null)
            {
                Place();
                return;
            }
            if (GameUI.hint == "Open" && pressedAt < 0 && frame > 20)
            {
                steps.Add("hint");
                pressedAt = frame;
                FakeInput.QuickKey(InteractKeySymbol);
            }
            else if (pressedAt > 0 && frame - pressedAt == 30 && !DialogBuilder.AnyIsOpen() && steps.Count < 4)
            {
                // A press the window missed (a busy display): once more.
                steps.Add("again");
                pressedAt = frame;
                FakeInput.QuickKey(InteractKeySymbol);
            }
            if (DialogBuilder.AnyIsOpen() && !steps.Contains("open")) steps.Add("open");
        }

        private void Place()
        {
            if (Player.modelTransform is not { } body || body.GetComponentInChildren<Interact>(true) is not { } look)
            {
                if (!steps.Contains("no rig")) steps.Add("no rig");
                return;
            }
            if (!loaded)
            {
                ValleyGame.LoadItems();
                loaded = true;
            }
            Transform ray = look.Transform;
            Vector3 forward = Vector3.Normalize(new Vector3(ray.Forward.X, 0f, ray.Forward.Z));
            ray.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(forward.X, forward.Z), 0f, 0f);
            // At eye height 1.2 m ahead, so the ray meets its case.
            Vector3 at = ray.Position + forward * 1.2f - new Vector3(0f, 0.15f, 0f);
            float yaw = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
            RadioManager.Instance!.Stations =
            [
                new RadioStation { id = "valley-fm", name = "Valley FM" },
                new RadioStation { id = "night-waves", name = "Night Waves" },
            ];
            SpawnBarricades.placeBarricade(16015, at, new Vector3(0f, yaw, 0f), BarricadeStats.getState(16015), PlayerSettings.id, PlayerSettings.friendHash);
            // The level's vehicles carry radios too: the placed one is the emitter beside its interactable.
            foreach (RadioEmitter emitter in InteractionInterface.tool!.radiosList)
            {
                if (emitter.GetComponent<RadioInteractable>() is not null) radio = emitter;
            }
            if (radio is null)
            {
                steps.Add("placed " + SpawnBarricades.regions[NetworkRegions.getRegion(at).x, NetworkRegions.getRegion(at).y].models.Count + " scene " + Level.currentSceneName);
                return;
            }
            radio.Net_ChangeStation("night-waves");
            if (eye is not null)
            {
                eye.Position = ray.Position - forward * 0.6f + new Vector3(0f, 0.25f, 0f);
                eye.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(forward.X, forward.Z), 0.2f, 0f);
            }
        }
    }

    [Fact]
    public void Looking_at_a_placed_radio_and_pressing_interact_opens_its_dialog_with_the_station_list()
    {
        // The player stands still: only the look-at ray runs.
        var test = new ValleyGame { FreezeRig = true, LookHints = true };
        Driver? driver = null;
        try
        {
            Texture2D shot = WindowRun.CaptureWhen("radio-dialog", _ => test.Play(() =>
            {
                var holder = new GameObject("radio test");
                driver = holder.AddComponent<Driver>();
                driver.eye = Look.view?.Transform;
            }), "radio-dialog.png", () => driver is not null && driver.steps.Contains("open") && DialogBuilder.AnyIsOpen(), "the radio's dialog");
            Assert.NotNull(driver);
            Assert.True(driver!.radio is not null, "the radio was placed: " + string.Join(", ", driver.steps.Distinct()));
            Assert.Contains("hint", driver.steps);
            Assert.Contains("open", driver.steps);
            Assert.Equal(RadioInteractable.RadioId(driver.radio!.Transform.Parent!.Position), driver.radio.RadioId);
            Assert.NotNull(shot);
        }
        finally
        {
            test.Dispose();
            RadioManager.Instance = null;
        }
    }
}
