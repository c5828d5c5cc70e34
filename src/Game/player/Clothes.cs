using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A player's worn slots and look. So far what the vitals and the corpse need of it: the four
/// appearance values and the calls a death and a respawn make; the worn items, their drop and
/// their save record come with worn clothing.
/// </summary>
public partial class Clothes : Behaviour
{
    public int face = 6001;
    public int hair;
    public int skinColor;
    public int hairColor;

    /// <summary>Set-up when the avatar is initialised: the local player wears its own look.</summary>
    public void DoStart()
    {
        if (GetComponent<MyView>() is not { IsMine: true }) return;
        face = PlayerSettings.face;
        hair = PlayerSettings.hair;
        skinColor = PlayerSettings.skinColor;
        hairColor = PlayerSettings.hairColor;
    }

    /// <summary>Drops every worn item (a death). Nothing is worn yet.</summary>
    public void drop()
    {
    }

    /// <summary>Host: writes the clothing record. Nothing is worn yet, so nothing is written.</summary>
    public void saveAllClothing()
    {
    }

    /// <summary>Loads the worn items (a respawn). Nothing is worn yet.</summary>
    public void load()
    {
    }
}
