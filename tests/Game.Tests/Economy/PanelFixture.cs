using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Velto.Tests.Economy;

/// <summary>
/// A short level with the post-run panels. Rewarded videos are held, not shown: <see cref="Grant"/> confirms the
/// latest one, as the advertising facade would; without a grant nothing is paid.
/// </summary>
sealed class PanelFixture : IDisposable
{
    public readonly LevelFixture F;
    public readonly List<Action> Videos = new();

    public PanelFixture(int levelIndex = 4, string layout = "length 60\n", int levelId = 1, bool loadsScenes = false)
    {
        F = new LevelFixture { HandOff = loadsScenes };
        try
        {
            DataManager.PlayerDataCategory.currentLevelIndex = levelIndex;
            F.LoadLayout(layout, levelId);
            RewardedVideo.Request = a => Videos.Add(a);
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

    /// <summary>Confirms the reward of the latest video request.</summary>
    public void Grant() => Videos[^1]();

    /// <summary>A named object of the level scene, active or not.</summary>
    public GameObject Named(string name, GameObject under = null)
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
