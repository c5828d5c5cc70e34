/*
 * Runs ServerBrowserUI.ManageMods as a coroutine on the world's Level and checks the state it
 * leaves behind. Each test publishes and installs add-ons, loads the mods, then calls Manage and
 * reads the included list and the loading count. Those are statics, so Dispose empties the
 * included list and the callback subscriptions before it lets the world go.
 */
using Corvanth.Engine;
using Corvanth.Integration.Tests.Web;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Integration.Tests.Workshop;

/// <summary>The host dialog's mod step against the workshop stand-in: chosen add-ons are switched on and brought up to date before hosting.</summary>
public sealed class ServerModsWorkshopTests : IClassFixture<WebStandInFixture>, IDisposable
{
    private readonly WorkshopWorld world;
    private readonly LogCapture capture = new();

    public ServerModsWorkshopTests(WebStandInFixture fixture) => world = new WorkshopWorld(fixture.Stub);

    public void Dispose()
    {
        capture.Dispose();
        ServerSetting.includedMods = [];
        ModsManager.subscribedForCallbacks.Clear();
        world.Dispose();
    }

    /// <summary>
    /// Publishing twice under one modId gives the next version of the same work. The name goes into
    /// the zip's file name, so v1 and v2 are served at separate addresses.
    /// </summary>
    private int PublishMod(string modId, string name)
    {
        string content = world.Serve(modId + "-" + name + ".zip", WorkshopWorld.Zip(("mod.json", WorkshopWorld.ModJson(modId, false, name))));
        return world.Scripts.Publish(11, ModsManager.AddonWorkType, "Mod " + modId, content, modId);
    }

    /// <summary>
    /// The nullable outcome tells "no answer yet" from an answer of false, so the wait ends on a
    /// failed step too.
    /// </summary>
    private bool? Manage(params int[] ids)
    {
        bool? outcome = null;
        world.LevelObject.GetComponent<Level>()!.StartCoroutine(ServerBrowserUI.ManageMods([.. ids], ok => outcome = ok));
        Assert.True(world.Driver.StepUntil(() => outcome.HasValue, 30), "the mod step never ended");
        return outcome;
    }

    [Fact]
    public void A_chosen_add_on_that_is_out_of_date_is_updated_switched_on_and_included_while_the_others_stay_off()
    {
        int chosen = PublishMod("host-a", "v1"), other = PublishMod("host-b", "v1");
        Assert.True(world.Install(world.WebRecord(chosen)));
        Assert.True(world.Install(world.WebRecord(other)));
        ModsManager.LoadMods();
        // Both start switched on, so host-b ending up off shows that the step itself turned it
        // off.
        ModsManager.modsNoConflict.ForEach(m => m.enabled = true);
        PublishMod("host-a", "v2");

        Assert.True(Manage(chosen));

        Assert.Equal([chosen], ServerSetting.includedMods);
        Assert.Equal("2", WorkshopLoader.GetWorkById(chosen.ToString(System.Globalization.CultureInfo.InvariantCulture))!.workVersion);
        Assert.Equal([("host-a", true), ("host-b", false)], ModsManager.modsNoConflict.Select(m => (m.id, m.enabled)).OrderBy(m => m.id));
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }

    [Fact]
    public void A_workshop_that_cannot_be_reached_fails_the_step_and_leaves_the_included_list()
    {
        int chosen = PublishMod("host-c", "v1");
        Assert.True(world.Install(world.WebRecord(chosen)));
        ModsManager.LoadMods();
        // Filled beforehand, so that an untouched list can be told from one that was emptied or
        // rewritten.
        ServerSetting.includedMods = [5];
        NetworkData.rootURL = "";

        Assert.False(Manage(chosen));
        Assert.Equal([5], ServerSetting.includedMods);
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }
}
