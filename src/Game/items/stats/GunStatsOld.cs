using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The gun statistics of the first item list, before item definitions carried their own: fixed per
/// id. The game no longer reads them; scripts may, by name. An id the table does not hold is an error.
/// </summary>
public static class GunStatsOld
{
    private sealed record Old(float Ads, int Damage, float Effectiveness, float Recoil, float Rof, float SpreadMin, float SpreadMax,
        int Firetype, bool Hammer, bool Auto, bool Safety, bool Single);

    private static readonly Dictionary<int, Old> Table = new()
    {
        [7000] = new(0.15f, 25, 100f, 1.5f, 0.2f, 0.01f, 0.05f, 0, false, false, true, true),
        [7001] = new(0.2f, 12, 50f, 4f, 1f, 0.06f, 0.12f, 0, true, false, true, true),
        [7002] = new(0.3f, 70, 400f, 5f, 1.3f, 0f, 0.02f, 1, true, false, true, true),
        [7003] = new(0.2f, 20, 120f, 1.2f, 0.09f, 0.02f, 0.07f, 0, false, true, true, true),
        [7004] = new(0.3f, 60, 80f, 0f, 1f, 0f, 0.01f, 2, false, false, false, true),
        [7005] = new(0.2f, 14, 40f, 6f, 0.5f, 0.08f, 0.14f, 0, true, false, false, true),
        [7006] = new(0.25f, 30, 250f, 2f, 0.1f, 0.01f, 0.04f, 0, false, true, true, true),
        [7007] = new(0.3f, 80, 100f, 0f, 2f, 0f, 0.01f, 2, false, false, true, true),
        [7008] = new(0.35f, 90, 500f, 6f, 1.5f, 0f, 0.01f, 1, true, false, true, true),
    };

    private static Old Of(int id) => Table.TryGetValue(id, out Old? gun)
        ? gun
        : throw new KeyNotFoundException("The first item list had no gun " + id.ToString(CultureInfo.InvariantCulture) + ".");

    public static float getADS(int id) => Of(id).Ads;
    public static int getDamage(int id) => Of(id).Damage;
    public static float getEffectiveness(int id) => Of(id).Effectiveness;
    public static int getFiretype(int id) => Of(id).Firetype;
    public static float getROF(int id) => Of(id).Rof;
    public static float getSpray(int id) => Of(id).SpreadMax * 2f;
    public static bool hasAuto(int id) => Of(id).Auto;
    public static bool hasHammer(int id) => Of(id).Hammer;
    public static bool hasSafety(int id) => Of(id).Safety;
    public static bool hasSingle(int id) => Of(id).Single;

    /// <summary>A horizontal recoil drawn within 40 % of the gun's kick either way.</summary>
    public static float getRecoil_X(int id) => GameRandom.Range(-Of(id).Recoil * 0.4f, Of(id).Recoil * 0.4f);

    /// <summary>A vertical recoil drawn between 70 % and all of the gun's kick.</summary>
    public static float getRecoil_Y(int id) => GameRandom.Range(Of(id).Recoil * 0.7f, Of(id).Recoil);

    public static float getSpread(int id) => GameRandom.Range(Of(id).SpreadMin, Of(id).SpreadMax);
}
