/*
 * Checks how InputBroker combines key states set from code with the real keyboard, and how
 * InputSettings reads axes and stores bindings. The broker is a component on an object in a
 * headless host, and stepping the host is what carries a pulse from the call that sets it to the
 * frame that shows it. Its key tables are static, so the constructor empties them before each
 * test. Fingers matter throughout: some virtual keys need one on the screen, and one on the screen
 * hides the real keys.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.Input;

public class InputBrokerTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly HeadlessHost host = new();

    public InputBrokerTests()
    {
        InputBroker.isSimulation = true;
        // Entries left by another test would read as keys already pressed, or block a new pulse on
        // the same key.
        InputBroker.keyStatePress.Clear();
        InputBroker.keyStateDown.Clear();
        InputBroker.keyStateUP.Clear();
        GameUI.HighPing = false;
        new GameObject("broker").AddComponent<InputBroker>();
        // Gives the new component a first frame before any test uses it.
        host.Step();
    }

    public void Dispose()
    {
        GameUI.HighPing = false;
        data.Dispose();
    }

    private void Finger(bool down)
    {
        // Replaces the whole touch list with one resting finger or with none. Callers step a frame
        // before relying on it.
        host.Input.SetTouches(down ? [new Touch { FingerId = 0, Phase = TouchPhase.Stationary }] : []);
    }

    [Fact]
    public void A_down_pulse_needs_a_finger_and_is_seen_only_in_the_next_frame()
    {
        InputBroker.SetKeyDown(KeyCode.R);
        // No finger is down, so the pulse is refused outright and not kept for later.
        host.Step();
        Assert.False(InputBroker.GetKeyDown(KeyCode.R));

        Finger(true);
        host.Step();
        InputBroker.SetKeyDown(KeyCode.R);
        // Still false in the frame that set it: the pulse shows in the next frame and is gone in
        // the one after.
        Assert.False(InputBroker.GetKeyDown(KeyCode.R));
        InputBroker.SetKeyDown(KeyCode.R); // a second call while in flight is ignored
        host.Step();
        Assert.True(InputBroker.GetKeyDown(KeyCode.R));
        host.Step();
        Assert.False(InputBroker.GetKeyDown(KeyCode.R));
        // Once the pulse has run its course, the key accepts a new one.
        InputBroker.SetKeyDown(KeyCode.R);
        host.Step();
        Assert.True(InputBroker.GetKeyDown(KeyCode.R));
    }

    [Fact]
    public void An_up_pulse_needs_no_finger()
    {
        InputBroker.SetKeyUp(KeyCode.F);
        host.Step();
        Assert.True(InputBroker.GetKeyUp(KeyCode.F));
    }

    [Fact]
    public void A_pulse_set_while_the_broker_is_inactive_does_not_block_its_key()
    {
        Finger(true);
        host.Step();
        // Pulses set while the object is off are not carried through its frames. If they stayed
        // marked as in flight, the call after it is switched on again would be ignored as a
        // repeat.
        InputBroker.Instance!.GameObject.SetActive(false);
        InputBroker.SetKeyDown(KeyCode.E);
        InputBroker.SetKeyUp(KeyCode.E);
        host.Step();
        Assert.False(InputBroker.GetKeyDown(KeyCode.E));
        InputBroker.Instance.GameObject.SetActive(true);
        InputBroker.SetKeyDown(KeyCode.E);
        host.Step();
        Assert.True(InputBroker.GetKeyDown(KeyCode.E));
    }

    [Fact]
    public void A_virtual_hold_reads_held_with_a_finger_down_while_real_keys_read_released()
    {
        host.Input.Press(KeyCode.W);
        Finger(true);
        host.Step();
        // W is physically down, yet it reads released until the finger is lifted further below.
        Assert.False(InputBroker.GetKey(KeyCode.W));
        InputBroker.SetKey(KeyCode.Q);
        // A hold shows at once, with no step in between, unlike a pulse.
        Assert.True(InputBroker.GetKey(KeyCode.Q));
        InputBroker.DeleteKey(KeyCode.Q);
        Assert.False(InputBroker.GetKey(KeyCode.Q));
        Finger(false);
        host.Step();
        Assert.True(InputBroker.GetKey(KeyCode.W));
        InputBroker.SetKey(KeyCode.Q); // no finger: a hold does not start
        Assert.False(InputBroker.GetKey(KeyCode.Q));
        // Skips the finger check, so the hold starts with an empty screen.
        InputBroker.SetKeyIgnoreTouchCount(KeyCode.Q);
        Assert.True(InputBroker.GetKey(KeyCode.Q));
    }

    /// <summary>
    /// The limit itself still counts as good: 2500 reads keys, 2501 does not.
    /// </summary>
    [Theory]
    [InlineData(2501, false)]
    [InlineData(2500, true)]
    public void A_bad_ping_releases_every_key_but_escape(int ping, bool keysRead)
    {
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.Escape);
        host.Step();
        GameUI.lastPing = ping;
        GameUI.HighPing = ping > 2500;
        Assert.Equal(keysRead, InputBroker.GetKey(KeyCode.W));
        Assert.True(InputBroker.GetKey(KeyCode.Escape));
        // The axis is blocked along with the key: W gives 1 when read and 0 when not.
        Assert.Equal(keysRead ? 1f : 0f, InputSettings.getY());
    }

    [Fact]
    public void On_a_desktop_the_axes_come_from_the_real_keyboard_only()
    {
        InputSettings.Load();
        host.Input.Press(KeyCode.A);
        host.Step();
        Assert.Equal(-1f, InputSettings.getX());
        host.Input.Release(KeyCode.A);
        host.Step();
        // D now counts as held in the broker, yet the axis stays at 0 because it asks the real
        // keyboard.
        InputBroker.SetKeyIgnoreTouchCount(KeyCode.D);
        Assert.Equal(0f, InputSettings.getX());
    }

    [Fact]
    public void A_fresh_install_has_the_default_bindings_and_saved_ones_come_back()
    {
        InputSettings.Load();
        Assert.Equal((KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D), (InputSettings.upKey, InputSettings.leftKey, InputSettings.downKey, InputSettings.rightKey));
        Assert.Equal((KeyCode.Mouse0, KeyCode.Mouse1), (InputSettings.shootKey, InputSettings.aimKey));
        Assert.True(InputSettings.inventoryToggle && InputSettings.proneToggle && InputSettings.crouchToggle && InputSettings.aimToggle);
        Assert.False(InputSettings.lookInvert);
        Assert.Equal(4f, InputSettings.mouseSensitivity);
        Assert.Equal(43, (int)InputSettings.dropKey);

        InputSettings.jumpKey = KeyCode.C;
        InputSettings.lookInvert = true;
        InputSettings.save();
        Assert.Equal(1, Preferences.GetInt("inputSettings_LookInvert"));
        Preferences.SetInt("inputSettings_AimToggle", 5); // only 1 counts as on
        // Reloaded between saving and loading, so the values checked below come from what was
        // stored.
        Preferences.Reload();
        InputSettings.Load();
        Assert.Equal(KeyCode.C, InputSettings.jumpKey);
        Assert.True(InputSettings.lookInvert);
        Assert.False(InputSettings.aimToggle);
    }
}
