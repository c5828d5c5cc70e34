/*
 * Holds the pool of splash lines and writes one of them, picked at random, into a label its caller
 * passes in. The title screen's constructor calls MakeSplash as it builds the top bar, so the line
 * is drawn again whenever that screen is built.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The one-line jokes the title's top bar shows, one drawn at random per menu.</summary>
public static class Splashes
{
    public static readonly List<string> randomSplash =
    [
        "Only you can see this text!", "230 power!", "There are no barriers!", "Tell your friends about this game!",
        "Word of mouth is the best tool for a good project!", "Tell your friends!", "All inclusive!", "Nice to meet you!",
        "你好中国！", "Now supports Apple Sign In!", "Now more comfortably!", "Now with new UI!", "Gringo's nightmare!",
        "Save my eyes!", "Less than 3!", "X-8", "Change my mind!", "Attack is the best defense!", "Cooking...",
        "Not linear!", "Gamma enjoyer.", "Forward rendering chad!", "Custom shaders included!", "World is cruel?",
        "Now without the cult of personality!", ".cook();", "Indie!", "Exclusive!", "Check it out!", "Classy!",
        "Oh man!", "Hi mom!", "Wow!", "Bread is life!", "Poteto is love!", "Survive!", "Autonomous!", "Not annexed!",
        "Old gold!", "Optimized AF!", "Nuclear is for defending!", "The contract did not provide for an interlude!",
        "Hard to label!",
        // The house's own seven.
        "Boil your water!", "Zombies hate crowbars!", "Barricade the door, then the window!", "Canned beans again?",
        "Stay off the main road!", "Never sprint on an empty stomach!", "The radio still plays at night!",
    ];

    /// <summary>Puts a uniformly drawn line of the list into the text.</summary>
    public static void MakeSplash(Text? text)
    {
        // The label may be absent when the panel lookup found none, so it is tested here and not
        // by the caller. With an empty list the label keeps the text it had.
        if (text is null || !text || randomSplash.Count == 0) return;
        // The bound comes from Count, so lines can be added or removed without touching this draw.
        text.Value = randomSplash[GameRandom.Range(0, randomSplash.Count)];
    }
}
