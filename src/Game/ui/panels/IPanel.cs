/*
 * Lets callers show or hide a screen without knowing its class.
 */
namespace Tarnvel;

public interface IPanel
{
    void Show();

    void Hide();
}
