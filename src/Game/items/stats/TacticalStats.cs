namespace Tarnvel;

/// <summary>
/// A gun attachment's authored statistics. A gun reads each field from the attachment that carries
/// it: the silencer and muzzle from the barrel, the fields of view from the sight, the rest from the
/// tactical attachment.
/// </summary>
[Serializable]
public class TacticalStats
{
    /// <summary>Above 0 the shot sounds silenced; above 1 it still draws creatures within that many metres.</summary>
    public float silencer;

    public bool bayonet;
    public bool hideMuzzle;

    /// <summary>Vertical recoil is multiplied by 1 - this (the authored name is kept).</summary>
    public float vericalRecoil;

    public float horizontalRecoil;
    public float accuracy;

    /// <summary>Above 0.5: no camera kick while prone.</summary>
    public float bipod;

    public bool light;
    public bool laser;
    public bool sight;

    /// <summary>Field of view of the scope camera of a magnifying sight.</summary>
    public float zoomFOV;

    /// <summary>How far the camera zooms in while aiming.</summary>
    public float lookFOV;

    /// <summary>The record on the item's view model, or null (no item, no view model, or no attachment record).</summary>
    public static TacticalStats? GetStats(int id) => ItemsLoader.GetItem(id)?.viewmodel?.GetComponent<Tactical>()?.stats;
}
