/*
 * Plays the start scene from consent dialog to loaded level without real SDKs. Launch stores an
 * optional consent value, swaps the build list for the start scene and a stub level, and loads the
 * first; the scene's builder hands back the OpenManager that the tests inspect. Taps go through
 * the runtime's input, while the tests themselves trigger the age check's callbacks. Launch must
 * come first, since the OpenManager exists only after it.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Sdk;

namespace Game.Tests.Startup;

/// <summary>The start scene as built for the game, over hand-driven SDKs, with an empty "Level0" behind it.</summary>
public class StartFlowTests
{
    readonly SdkFixture f = new();
    readonly List<float> fills = new();
    OpenManager? launched;
    OpenManager om => launched ?? throw new InvalidOperationException("Launch() first");

    /// <summary>
    /// Null leaves the consent key absent, as on a first start. The value has to be stored before
    /// the scene loads, because the scene decides from it whether to show the dialog.
    /// </summary>
    void Launch(int? storedConsent = null)
    {
        if (storedConsent is int v) f.Rt.Prefs.SetInt(OpenManager.AgreedKey, v);
        var list = f.Rt.Scenes.BuildList;
        list.Clear();
        // The start scene must come first in the list, as index 0 is what gets loaded below.
        list.Add(new SceneEntry(StartScene.Name, s => launched = StartScene.Build(s)));
        list.Add(new SceneEntry(OpenManager.FirstScene, s => new GameObject("level0")));
        f.Rt.Scenes.LoadNow(0);
        f.Run(1.2f); // the intro, then the main area is in
    }

    /// <summary>
    /// A missing component and one under an inactive parent both count as not shown. The attribute
    /// lets callers use the component without a null check once this returned true.
    /// </summary>
    static bool Shown([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? c) => c != null && c.gameObject.activeInHierarchy;
    static PressButton? Button(string name) => GameObject.Find(name)?.GetComponent<PressButton>();
    /// <summary>
    /// The fallback of -99 makes an absent key read as not agreed.
    /// </summary>
    bool Agreed => f.Rt.Prefs.GetInt(OpenManager.AgreedKey, -99) == 1;

    void Click(string name)
    {
        var b = Button(name);
        Assert.True(Shown(b), name + " is not on screen");
        var p = b.ScreenCentre();
        // The pointer's y runs opposite to that of ScreenCentre, so it is mirrored: on a screen
        // 720 high, a centre at 100 is sent as 620.
        float y = f.Rt.Input.screenHeight - p.Y;
        f.Rt.Input.HostPointerDown(p.X, y);
        // Press and release get a frame each, so the button sees them one after the other and has
        // reacted by the time Click returns.
        f.Frames(1);
        f.Rt.Input.HostPointerUp(p.X, y);
        f.Frames(1);
    }

    /// <summary>Lets the age check accept, then runs frames noting the bar's value at each, until the level is there.</summary>
    void AcceptAndLoad()
    {
        // The mask is kept in a local and checked with IsAlive before later reads, because the
        // start scene's objects can be gone once the level is active.
        var mask = om.barMask;
        f.AgeCheck.Succeed();
        // Read before any frame runs, so the first entry is the bar's value at the moment of
        // acceptance, expected at 0.33.
        fills.Add(mask.fillAmount);
        // Gives up after ten frames; the callers then fail on the active scene's name instead of
        // hanging.
        for (int i = 0; i < 10 && f.Rt.Scenes.Active?.name != OpenManager.FirstScene; i++)
        {
            f.Frames(1);
            if (mask.IsAlive()) fills.Add(mask.fillAmount);
        }
    }

    [Fact]
    public void First_start_asks_agree_then_start_loads_the_level_with_the_bar_moving()
    {
        Launch();
        Assert.Contains("ShowPrivacy", f.Lines);
        Assert.True(Shown(om.privacyDialog));
        Assert.False(Shown(om.loginButton));
        Assert.Empty(f.AgeCheck.Inits);

        Click("AgreeButton");
        Assert.True(Agreed);
        Assert.True(Shown(om.loginButton));
        Assert.False(Shown(om.barBorder));
        f.Run(0.5f);
        Assert.False(Shown(om.privacyDialog)); // taken out after the choice
        Assert.Empty(f.AgeCheck.Inits);       // the player starts the SDKs

        Click("LoginButton");
        Assert.Contains("LoadSDK", f.Lines);
        Assert.False(Shown(om.loginButton));
        Assert.True(Shown(om.barBorder));
        Assert.Single(f.AgeCheck.Inits);

        AcceptAndLoad();
        Assert.Equal(OpenManager.FirstScene, f.Rt.Scenes.Active?.name);
        Assert.Single(f.Ads.Loads); // the first ad load began with the level load
        Assert.Equal(0.33f, fills[0], 3);
        Assert.True(fills.Count >= 3, string.Join(" ", fills));
        Assert.All(fills, x => Assert.InRange(x, 0.33f, 1f));
        Assert.Equal(fills.OrderBy(x => x), fills); // it never goes back
        Assert.True(fills[^1] > 0.5f, string.Join(" ", fills)); // it moved with the load
    }

    [Fact]
    public void Stored_consent_skips_the_dialog_and_starts_the_sdks_at_once()
    {
        Launch(storedConsent: 1);
        Assert.DoesNotContain("ShowPrivacy", f.Lines);
        Assert.False(Shown(om.privacyDialog));
        Assert.False(Shown(om.loginButton));
        Assert.Single(f.AgeCheck.Inits);
        AcceptAndLoad();
        Assert.Equal(OpenManager.FirstScene, f.Rt.Scenes.Active?.name);
    }

    /// <summary>
    /// Consent is an exact match with 1, so neither a zero nor another non-zero number may pass for
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_stored_value_but_one_asks_again(int stored)
    {
        Launch(stored);
        Assert.True(Shown(om.privacyDialog));
        Assert.Empty(f.AgeCheck.Inits);
    }

    [Fact]
    public void Refusing_quits_and_stores_nothing()
    {
        Launch();
        Click("RefuseButton");
        Assert.True(f.Rt.QuitRequested);
        // Asks for the key itself, so a refusal stored as 0 would fail here too.
        Assert.False(f.Rt.Prefs.HasKey(OpenManager.AgreedKey));
    }

    [Fact]
    public void A_failed_age_check_brings_the_start_button_back_and_a_tap_starts_over()
    {
        Launch(storedConsent: 1);
        // Stored consent has already begun the first age check, so its callbacks are at index 0.
        // Code 1001 leads back to the start button, unlike the codes that quit.
        f.AgeCheck.Inits[0].OnFailed(1001, "not now");
        Assert.True(Shown(om.loginButton));
        Assert.False(Shown(om.barBorder));
        Assert.True(Shown(om.failHint!.transform));
        f.Run(0.3f);

        Click("LoginButton");
        // One check from the launch and one from the tap make two.
        Assert.Equal(2, f.AgeCheck.Inits.Count);
        Assert.Equal(2, f.Ads.Setups); // the ad SDK is set up anew
        Assert.False(Shown(om.failHint.transform));
        AcceptAndLoad();
        Assert.Equal(OpenManager.FirstScene, f.Rt.Scenes.Active?.name);
    }

    [Theory]
    [InlineData(2003)]
    [InlineData(2005)]
    public void The_closing_age_codes_quit_from_the_loading_state(int code)
    {
        Launch(storedConsent: 1);
        f.AgeCheck.Inits[0].OnFailed(code, "closed");
        Assert.True(f.Rt.QuitRequested);
        Assert.False(Shown(om.loginButton));
    }
}
