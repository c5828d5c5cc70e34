/*
 * Selects the colour and component ThemeSwapper uses; Text and OldText act alike.
 */
namespace Tarnvel;

public enum ThemeType
{
    Background = 0,
    Icon = 1,
    Text = 2,
    OldText = 3,
    Placeholder = 4,
}
