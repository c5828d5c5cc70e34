using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>The behaviours a placed barricade's "model" carries besides its collider, by item id.</summary>
internal static class PlacedBehaviours
{
    public const int Radio = 16015;

    public static IEnumerable<JObject> For(int id)
    {
        if (id == Radio)
        {
            // The emitter plays what the hub tells it; the interactable registers it and opens its dialog.
            yield return Behaviour("Tarnvel.RadioEmitter");
            yield return Behaviour("Tarnvel.RadioInteractable");
        }
    }

    private static JObject Behaviour(string type) => new() { ["type"] = type, ["fields"] = new JObject() };
}
