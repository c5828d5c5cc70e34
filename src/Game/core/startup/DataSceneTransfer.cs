using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Device set-up: the display's native size, whether virtual input is in use, and a frame rate matched to the display.</summary>
public class DataSceneTransfer : Behaviour
{
    public static (int Width, int Height) defaultResolution = (1920, 1080);

    protected override void Start()
    {
        InputBroker.isSimulation = Device.IsMobile;
        defaultResolution = (Screen.NativeWidth, Screen.NativeHeight);
        Screen.TargetFrameRate = FrameRateFor(Screen.RefreshRate);
        Screen.VSync = false;
    }

    /// <summary>The refresh rate rounded to the nearest whole number, halves to even.</summary>
    public static int FrameRateFor(double refreshRate) => (int)Math.Round(refreshRate, MidpointRounding.ToEven);
}
