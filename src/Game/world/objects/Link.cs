using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The mark every placeable template carries: which category (list and hierarchy child) its
/// objects belong to and the template's resource path. Objects marked <see cref="DontSave"/> are
/// left out of the object files (the terrain stores the trees and rocks it scatters itself).
/// </summary>
public class Link : Behaviour
{
    public ObjectCategory category;
    public bool force;

    [SerializeField] private string _path = "";
    [SerializeField] private bool _dontSave;
    private bool _isDirty;

    /// <summary>The template's resource path; setting it marks the link changed.</summary>
    public string Path
    {
        get => _path;
        set
        {
            _path = value ?? "";
            _isDirty = true;
        }
    }

    public bool DontSave
    {
        get => _dontSave;
        set => _dontSave = value;
    }

    public bool IsDirty => _isDirty;
}
