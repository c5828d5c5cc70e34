using System.Globalization;
using System.Text;

namespace Tarnvel;

/// <summary>
/// A gun's item state: rounds, ammunition, tactical, barrel, sight, fire mode and light, each field
/// closed by "_" ("30_10006_-1_-1_9008_1_y_"). The host writes all seven every time.
/// </summary>
public struct GunState
{
    public const int FieldCount = 7;
    public const int None = -1;

    public int rounds;
    public int ammunition;
    public int tactical;
    public int barrel;
    public int sight;
    public int firemode;
    public bool light;

    /// <summary>The attachment field by index: 2 tactical, 3 barrel, 4 sight.</summary>
    public int this[int field]
    {
        readonly get => field switch { 2 => tactical, 3 => barrel, 4 => sight, _ => throw new ArgumentOutOfRangeException(nameof(field)) };
        set
        {
            switch (field)
            {
                case 2: tactical = value; break;
                case 3: barrel = value; break;
                case 4: sight = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(field));
            }
        }
    }

    /// <summary>
    /// The tolerant reading the host uses: false for fewer than seven fields; a number that does not
    /// parse reads as 0.
    /// </summary>
    public static bool TryRead(string? state, out GunState gun)
    {
        gun = default;
        string[] fields = Packer.unpack(state, '_');
        if (fields.Length < FieldCount) return false;
        gun.rounds = Tolerant(fields[0]);
        gun.ammunition = Tolerant(fields[1]);
        gun.tactical = Tolerant(fields[2]);
        gun.barrel = Tolerant(fields[3]);
        gun.sight = Tolerant(fields[4]);
        gun.firemode = Tolerant(fields[5]);
        gun.light = fields[6] == "y";
        return true;
    }

    /// <summary>
    /// The strict reading the holder's refresh uses: the first of fields 0 to 5 that is no decimal
    /// integer is named in <paramref name="error"/>.
    /// </summary>
    public static bool TryReadStrict(string? state, out GunState gun, out string error)
    {
        gun = default;
        error = "";
        string[] fields = Packer.unpack(state, '_');
        Span<int> numbers = stackalloc int[6];
        for (int i = 0; i < 6; i++)
        {
            if (i >= fields.Length || !int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                error = "field " + i.ToString(CultureInfo.InvariantCulture) + " of the gun state \"" + (state ?? "") + "\" is no number";
                return false;
            }
        }
        gun = new GunState
        {
            rounds = numbers[0], ammunition = numbers[1], tactical = numbers[2], barrel = numbers[3], sight = numbers[4],
            firemode = numbers[5], light = fields.Length > 6 && fields[6] == "y",
        };
        return true;
    }

    private static int Tolerant(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>All seven fields, each closed by "_".</summary>
    public readonly string Write()
    {
        var text = new StringBuilder(32);
        foreach (int n in (ReadOnlySpan<int>)[rounds, ammunition, tactical, barrel, sight, firemode])
            text.Append(n.ToString(CultureInfo.InvariantCulture)).Append('_');
        return text.Append(light ? 'y' : 'n').Append('_').ToString();
    }

    public override readonly string ToString() => Write();
}
