/*
 * Checks that the static manager names lead to the objects of whichever runtime is current.
 * Creating a runtime makes it current, so the tests switch by calling Game again or MakeCurrent,
 * then compare object identity and values. The ad mode also has a process-wide default, which
 * outlives a runtime.
 */
using Velto;
using Velto.Engine;
using Velto.Sdk;

namespace Velto.Tests.Data;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters while the
/// process-wide ad mode is changed.
/// </summary>
[Collection(ProcessDefaults.Name)]
public class GameContextTests
{
    static Runtime Game()
    {
        var rt = new Runtime(new RuntimeOptions { StrictExceptions = true, Seed = 1 });
        ShippedData.RegisterTemplates(rt.Resources, null!);
        return rt;
    }

    [Fact]
    public void Each_runtime_has_its_own_objects_behind_the_static_names()
    {
        var a = Game();
        var dataA = DataManager.Instance;
        var sdkA = SDKManager.Instance;
        // 123 is a marker: it must be absent in the second runtime and present again after
        // switching back.
        DataManager.PlayerDataCategory.money = 123;
        var b = Game();
        Assert.NotSame(dataA, DataManager.Instance);
        Assert.NotSame(sdkA, SDKManager.Instance);
        Assert.NotEqual(123, DataManager.PlayerDataCategory.money);
        Assert.NotSame(GameContext.Of(a), GameContext.Of(b));

        // back on the first runtime, its own objects are still there
        a.MakeCurrent();
        Assert.Same(dataA, DataManager.Instance);
        Assert.Same(sdkA, SDKManager.Instance);
        Assert.Equal(123, DataManager.PlayerDataCategory.money);
    }

    [Fact]
    public void A_reset_destroys_the_kept_managers_and_starts_a_fresh_context()
    {
        var rt = Game();
        var data = DataManager.Instance;
        var save = SaveManager.Instance;
        var before = GameContext.Live;
        RuntimeScope.Reset();
        rt.Frame(1f / 60);
        Assert.False(data.Exists);
        Assert.False(save.Exists);
        Assert.NotSame(before, GameContext.Live);
        Assert.NotSame(data, DataManager.Instance);
    }

    [Fact]
    public void The_ad_mode_chosen_before_a_runtime_holds_for_the_runtimes_after_it_and_one_chosen_in_a_runtime_stays_there()
    {
        ProcessDefaults.Outside(() => SdkPlatform.AdMode = AdMode.NoFill);
        try
        {
            Game();
            Assert.Equal(AdMode.NoFill, SdkPlatform.AdMode);
            Assert.Equal(AdMode.NoFill, ((DesktopAdSdk)SdkPlatform.Ads).Mode);
            // Set inside the current runtime, so the next Game call starts from NoFill again.
            SdkPlatform.AdMode = AdMode.NoReward;
            Game();
            // The finally below puts the process default back to Fill even when an assert fails,
            // so later tests do not inherit NoFill.
            Assert.Equal(AdMode.NoFill, SdkPlatform.AdMode);
        }
        finally { ProcessDefaults.Outside(() => SdkPlatform.AdMode = AdMode.Fill); }
    }
}
