using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The map in hand: its marker follows the local player over the sheet.</summary>
public partial class Chart : Useable
{
    /// <summary>Sheet units per 1024 m of the world.</summary>
    public const float SheetScale = 0.3125f / 1024f;

    /// <summary>How far the marker stands off the sheet.</summary>
    public const float MarkerLift = 0.01f;

    /// <summary>The object that marks the player on the sheet.</summary>
    [NonSerialized] public Transform? marker;

    public override void equip()
    {
        EquipStep();
        marker = Equipment.model?.Transform.Find("model")?.Find("player");
        // Left-handed arms are drawn mirrored; the sheet is mirrored back so the marker stays true.
        if (PlayerSettings.arm && marker?.Parent is { } sheet) sheet.LocalScale = new Vector3(1f, -1f, 1f);
    }

    protected override void OnEnable() => RegisterUpdate();

    protected override void OnDisable() => UnregisterUpdate();

    public override void DoUpdate() => Follow();

    /// <summary>World z runs along the sheet's first axis and world x along its second.</summary>
    public static Vector3 MarkerPosition(Vector3 world) => new(world.Z * SheetScale, world.X * SheetScale, MarkerLift);

    /// <summary>Moves the marker to the local player's place; a frame without a marker or a player is skipped.</summary>
    public void Follow()
    {
        if (Player.modelTransform is not { } player || !player || marker is null || !marker) return;
        marker.LocalPosition = MarkerPosition(player.Position);
    }
}
