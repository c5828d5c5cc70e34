using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Keyless, reversible scrambling of values kept in memory and in saves, so that ids, amounts,
/// vitals and stored texts never appear in plain form. Every value a build stores is read back by
/// the same constants; they are settings fixed at start, and a setter refuses a value that would
/// break what was promised (a zero multiplier, or a text offset that could produce "_", half a
/// surrogate pair or a byte-order mark from ordinary text).
/// </summary>
public static class Sneaky
{
    private static int intConst = 0x002E5B1F;
    private static int intMultiplier = 7;
    private static float floatConst = 7.5f;
    private static float floatMultiplier = 2f;
    private static float floatInverse = -0.5f;
    private static int charConst = 0xF37B;
    private static char charOffset = (char)0xF37B;

    /// <summary>The int offset: sneak(x) = offset - x * multiplier.</summary>
    public static int SNEAKY_INT_CONST
    {
        get => intConst;
        set => intConst = value;
    }

    /// <summary>The int multiplier; values whose product with it stays within 32 bits come back exactly.</summary>
    public static int SNEAKY_INT_MULTIPLIER
    {
        get => intMultiplier;
        set
        {
            if (value == 0 || value == int.MinValue)
            {
                Log.Error("Refused the int scrambler multiplier " + value.ToString(CultureInfo.InvariantCulture) + ": it cannot be undone.");
                return;
            }
            intMultiplier = value;
        }
    }

    /// <summary>The float offset: sneak(x) = offset - x * multiplier.</summary>
    public static float SNEAKY_FLOAT_CONST
    {
        get => floatConst;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error("Refused the float scrambler offset " + value.ToString(CultureInfo.InvariantCulture) + ".");
                return;
            }
            floatConst = value;
        }
    }

    public static float SNEAKY_FLOAT_MULTIPLIER
    {
        get => floatMultiplier;
        set
        {
            if (value == 0f || !float.IsFinite(value) || !float.IsFinite(1f / value))
            {
                Log.Error("Refused the float scrambler multiplier " + value.ToString(CultureInfo.InvariantCulture) + ": it cannot be undone.");
                return;
            }
            floatMultiplier = value;
            floatInverse = -1f / value;
        }
    }

    /// <summary>Its low 16 bits are added to every UTF-16 unit of a scrambled text.</summary>
    public static int SNEAKY_CHAR_CONST
    {
        get => charConst;
        set
        {
            if (!IsSafeCharOffset((char)value))
            {
                Log.Error("Refused the text scrambler constant " + value.ToString(CultureInfo.InvariantCulture) +
                          ": printable text would scramble into \"_\", half surrogate pairs or a byte-order mark.");
                return;
            }
            charConst = value;
            charOffset = (char)value;
        }
    }

    public static int sneak(int exposed) => unchecked(intConst - exposed * intMultiplier);

    public static int expose(int sneaked) => unchecked(sneaked - intConst) / -intMultiplier;

    public static float sneak(float exposed) => floatConst - exposed * floatMultiplier;

    public static float expose(float sneaked) => (sneaked - floatConst) * floatInverse;

    /// <summary>The text reversed by UTF-16 unit, each unit then moved up by the text offset.</summary>
    public static string sneak(string? exposed) => Shift(exposed, charOffset);

    public static string expose(string? sneaked) => Shift(sneaked, (char)(0x10000 - charOffset));

    private static string Shift(string? text, char offset)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return string.Create(text.Length, (text, offset), static (span, state) =>
        {
            string source = state.text;
            int last = source.Length - 1;
            for (int i = 0; i < span.Length; i++) span[i] = unchecked((char)(source[last - i] + state.offset));
        });
    }

    /// <summary>
    /// True when no printable unit (any assigned, non-control, non-private character, and either
    /// half of a surrogate pair) is moved onto a surrogate, "_" or U+FEFF: the scrambled text then
    /// stays valid UTF-16, survives a UTF-8 file and splits cleanly on "_".
    /// </summary>
    public static bool IsSafeCharOffset(char offset)
    {
        for (int unit = 0; unit <= char.MaxValue; unit++)
        {
            if (!IsScrambledInput((char)unit)) continue;
            char moved = unchecked((char)(unit + offset));
            if (char.IsSurrogate(moved) || moved == '_' || moved == '\uFEFF') return false;
        }
        return true;
    }

    /// <summary>The units ordinary text is made of, surrogate halves of paired characters included.</summary>
    internal static bool IsScrambledInput(char unit)
    {
        if (char.IsSurrogate(unit)) return true;
        return CharUnicodeInfo.GetUnicodeCategory(unit) is not (UnicodeCategory.Control or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
    }
}
