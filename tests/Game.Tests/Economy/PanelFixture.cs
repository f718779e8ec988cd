using System.Numerics;
using Game.Tests.Startup;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Sdk;
using Velto.Tests.Run;

namespace Velto.Tests.Economy;

/// <summary>
/// A short level with the post-run panels and a hand-driven advertising SDK that always has a video ready:
/// <see cref="Grant"/> shows the latest requested video and confirms its reward; without it nothing is paid.
/// </summary>
sealed class PanelFixture : IDisposable
{
    public readonly LevelFixture F;
    public readonly ScriptedAds Ads = new();

    /// <param name="setUp">Runs after the scene is loaded, before its first frame (lineup bounds, record values).</param>
    public PanelFixture(int levelIndex = 4, string layout = "length 60\n", int levelId = 1, bool loadsScenes = false, Action<GameManagerVelto>? setUp = null)
    {
        F = new LevelFixture { HandOff = loadsScenes };
        try
        {
            DataManager.PlayerDataCategory.currentLevelIndex = levelIndex;
            F.LoadLayout(layout, levelId);
            setUp?.Invoke(F.Gm);
            SdkPlatform.Ads = Ads;
            var age = new ScriptedAgeCheck();
            SdkPlatform.AgeCheck = age;
            SDKManager.Instance.Initialize(() => { }, () => { });
            age.Succeed();
            Ads.Cache();
            F.Frames(2);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public JiangLiManager Jl => F.Rewards;
    public GameManagerVelto Gm => F.Gm;
    public PlayerDataCategory Record => DataManager.PlayerDataCategory;
    public LogSystem Log => F.Rt.Log;

    /// <summary>Videos asked for and shown so far.</summary>
    public int Videos => Ads.Shows.Count;

    /// <summary>The latest video plays and its reward is confirmed; the next one is loaded at once.</summary>
    public void Grant()
    {
        var l = Ads.Last;
        l.OnAdShow();
        l.OnRewardVerify(true, ScriptedAds.Reward);
        l.OnAdClose();
        Ads.Cache();
    }

    /// <summary>From now on no video is ready.</summary>
    public void NoFill() => Ads.Ready = false;

    /// <summary>A named object of the level scene, active or not.</summary>
    public GameObject Named(string name, GameObject? under = null)
    {
        var root = under ?? Jl.gameObject;
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == name) return t.gameObject;
        throw new InvalidOperationException($"no object '{name}' under '{root.name}'");
    }

    /// <summary>Presses (and on the next frame releases) the pointer over the centre of a UI element.</summary>
    public void Tap(GameObject go, bool release = true)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        float y = c.Y; // host pointer positions are pixels from the bottom left
        F.Rt.Input.HostPointerDown(c.X, y);
        F.Frames(1);
        if (!release) return;
        F.Rt.Input.HostPointerUp(c.X, y);
        F.Frames(1);
    }

    public void Dispose() => F.Dispose();
}
