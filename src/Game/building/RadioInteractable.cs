using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A placed radio: looking at it offers the radio dialog for the emitter beside it.</summary>
public class RadioInteractable : Interactable
{
    /// <summary>Position parts are kept to this many steps per metre in a radio's id.</summary>
    public const float IdScale = 10000f;

    public RadioEmitter? radioEmitter;

    public override string hint() => Texts.Loc("OPEN");

    public override void trigger()
    {
        if (radioEmitter is { } emitter && emitter) RentAServer.OpenRadioPanel(emitter);
    }

    /// <summary>Registers the emitter under the id of the barricade's position, which every peer derives alike.</summary>
    public override void setup()
    {
        radioEmitter ??= GetComponent<RadioEmitter>();
        if (radioEmitter is not { } emitter || !emitter) return;
        Vector3 at = Transform.Parent?.Position ?? Transform.Position;
        emitter.Register(RadioId(at));
    }

    /// <summary>"x-y-z" of a position, each part ten-thousandths of a metre rounded half to even.</summary>
    public static string RadioId(Vector3 position) => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}",
        MiscExtensions.MultiplyAndRound(position.X, IdScale), MiscExtensions.MultiplyAndRound(position.Y, IdScale), MiscExtensions.MultiplyAndRound(position.Z, IdScale));
}
