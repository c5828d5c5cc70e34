using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Cursor locking: on desktops it locks and hides the real cursor.</summary>
public static class ScreenBroker
{
    /// <summary>The lock state wanted on devices without a desktop cursor.</summary>
    public static bool m_lockCursor;

    public static bool lockCursor
    {
        get => Device.IsMobile ? m_lockCursor : Input.CursorLocked;
        set
        {
            if (Device.IsMobile)
            {
                m_lockCursor = value;
                return;
            }
            Input.CursorLocked = value;
            Input.CursorVisible = !value;
        }
    }

    public static void EnableMouseCaptureFinished(bool success, string message) =>
        Log.Info((success ? "True" : "False") + " " + message);
}
