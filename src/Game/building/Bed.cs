namespace Tarnvel;

/// <summary>A placed bed: claimed by one player at a time, who wakes up on it after dying.</summary>
public class Bed : Interactable
{
    /// <summary>The claimer's account id; "" while free.</summary>
    public string state = "";

    public override string hint()
    {
        if (state.Length == 0) return "Claim";
        return state == PlayerSettings.id ? "Unclaim" : "";
    }

    public override void trigger() => InteractionInterface.sendBed(Placed.Position);

    public override void setup() => InteractionInterface.requestBed(Placed.Position);

    public void setState(string newState)
    {
        state = newState ?? "";
    }
}
