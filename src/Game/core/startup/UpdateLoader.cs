using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// Checks the game's version against the approved list on the web service. An outdated client
/// stays in scene "setup" and is sent to its platform's store; no internet or a failed request lets
/// start-up go on unchecked.
/// </summary>
public class UpdateLoader : Behaviour, ILoader
{
    public const string VersionsPage = "vq-login/corvanth-plix-update.txt";

    public const string OutdatedText =
        "Your <b>game version is outdated</b>, please <b>update it!</b>\nAfter <b>5 seconds</b> you will be redirected to main store of your platform!";

    /// <summary>The game's store pages, opened for an outdated client (settings).</summary>
    public static string androidStoreUrl = "https://play.google.com/store/apps/details?id=corvanth.game";
    public static string iosStoreUrl = "https://apps.apple.com/app/corvanth";

    /// <summary>The platform this build runs on, as the store choice sees it ("Android", "IPhonePlayer", or another).</summary>
    public static string platform = Device.PlatformName;

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    public IEnumerator Load()
    {
        yield return null;
        LoadingScreen.text = "Checking for updates...";
        if (Device.InternetReachability == NetworkReachability.NotReachable)
        {
            Loaded = true;
            yield break;
        }
        bool outdated = false;
        yield return NetworkAction.GetCoroutine(VersionsPage, false, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Loaded = true;
                return;
            }
            if (IsApproved(request.text, Application.Version))
            {
                LoadingScreen.text = "You have latest approved game version!";
                Loaded = true;
                return;
            }
            outdated = true;
        });
        if (!outdated) yield break;
        LoadingScreen.text = OutdatedText;
        yield return MyCoroutineHelper.WaitForSeconds(5f);
        string? store = platform switch
        {
            "Android" => androidStoreUrl,
            "IPhonePlayer" => iosStoreUrl,
            _ => null,
        };
        if (store is not null) Browser.OpenUrl(store);
    }

    /// <summary>
    /// Whether the approved list holds this version as a whole line (surrounding blanks ignored),
    /// so "1.20" does not approve "1.2".
    /// </summary>
    public static bool IsApproved(string list, string version)
    {
        foreach (string line in list.Split('\n'))
        {
            if (line.Trim() == version) return true;
        }
        return false;
    }
}
