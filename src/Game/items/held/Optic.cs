namespace Tarnvel;

/// <summary>Binoculars: while the fire key is held the view narrows to 10 degrees behind the binocular overlay.</summary>
public partial class Optic : Useable
{
    /// <summary>The field of view through the lenses, in degrees.</summary>
    public const float ZoomedFov = 10f;

    public override void equip() => EquipStep();

    public override void startPrimary()
    {
        Viewmodel.play("startLook");
        GameUI.binoculars = true;
        // Look.fov is how far the view is narrowed below the setting.
        Look.fov = GameSettings.cachedFov - ZoomedFov;
    }

    public override void stopPrimary()
    {
        Viewmodel.play("stopLook");
        Unzoom();
    }

    public override void dequip() => Unzoom();

    private static void Unzoom()
    {
        GameUI.binoculars = false;
        Look.fov = 0f;
    }
}
