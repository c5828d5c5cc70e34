namespace Tarnvel;

/// <summary>The host's record of one placed barricade; a bed's <see cref="state"/> is its owner's account id.</summary>
[Serializable]
public class ServerBarricade
{
    public int id;
    public int health;
    public string state = "";
    public string owner = "";
    public string friendHash = "";
    public Vector3S position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3S rotation;
}
