using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The local player's push-to-talk state: sending voice while the voice key, pressed with the option on, is held.</summary>
public class Voice : UpdateBehaviour
{
    public static bool sending;

    public static bool ShouldSend() => sending;

    public override void DoUpdate()
    {
        if (!GameSettings.cachedVoice)
        {
            sending = false;
            return;
        }
        if (InputBroker.GetKeyDown(InputSettings.voiceKey) && !sending) sending = true;
        else sending = sending && InputBroker.GetKey(InputSettings.voiceKey);
    }
}
