using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnVehicles
{
    /// <summary>Vehicle templates live here, named by vehicle id.</summary>
    public const string TemplateFolder = "Prefabs/Vehicles/";

    /// <summary>
    /// Host: a vehicle from its template at the position, its rotation combined with the template's
    /// own. An id that is not a plain name or has no template makes nothing (with a log line).
    /// Starting health and fuel come with the vehicles themselves.
    /// </summary>
    public static GameObject? Create(string id, Vector3 position, Quaternion rotation)
    {
        if (!MyNetwork.IsMasterClient) return null;
        string path = TemplateFolder + (id ?? "");
        if (string.IsNullOrEmpty(id) || id.Contains('/') || !ReceivedValues.IsFolderPath(path))
        {
            Log.Warning("Not a vehicle id: " + ReceivedValues.Shown(id));
            return null;
        }
        GameObject? template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning("There is no vehicle " + ReceivedValues.Shown(id) + ".");
            return null;
        }
        return EngineObject.Instantiate(template, position, rotation * template.Transform.Rotation);
    }
}
