using System.Numerics;
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;

namespace Velto.Tests.Run;

/// <summary>A headless game runtime with the shipped content, driven frame by frame.</summary>
public sealed class LevelFixture : IDisposable
{
    readonly TestRuntime runtime;
    public Runtime Rt => runtime.Rt;
    public string DataDir { get; }
    public const float Dt = TestRuntime.Dt;

    /// <param name="dataDir">Another fixture's folder, to start again on its saves; by default a fresh one that goes with the fixture.</param>
    /// <param name="contentDir">Tables and layouts to read instead of the shipped ones.</param>
    public LevelFixture(string? dataDir = null, bool strict = true, string? contentDir = null)
    {
        runtime = new TestRuntime(o => { o.StrictExceptions = strict; o.Seed = 7; }, dataDir, tempDataDir: true);
        DataDir = runtime.DataDir ?? throw new InvalidOperationException("the test runtime made no data folder");
        if (contentDir != null) GameBoot.ContentDir = contentDir;
        GameBoot.Register(Rt);
        DevTools.Register(Rt);
    }

    /// <summary>Off: the end of a run loads no other scene (set before loading a level).</summary>
    public bool HandOff { get; init; } = true;

    public GameManagerVelto Gm => GameManagerVelto.Live;
    public PlayerMove Runner => Gm.player;
    public JiangLiManager Rewards => JiangLiManager.Live;

    public void LoadLevel(int level)
    {
        Rt.Scenes.LoadNow(GameScenes.BuildIndexOfLevel(level));
        Placed();
    }

    /// <summary>Loads an ad-hoc layout as a level scene.</summary>
    public void LoadLayout(string text, int levelId = 1)
    {
        var layout = LevelLayoutReader.Parse(text, "test");
        Rt.Scenes.BuildList.Add(new SceneEntry("Test", s => LevelScene.Build(s, levelId, layout)));
        Rt.Scenes.LoadNow(Rt.Scenes.BuildList.Count - 1);
        Placed();
    }

    void Placed()
    {
        if (Rewards != null) Rewards.loadsScenes = HandOff;
    }

    public void Frames(int n) => runtime.Frames(n);
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public float ScreenX => Rt.Input.screenWidth * 0.5f;
    public void Down(float x) => Rt.Input.HostPointerDown(x, 300);
    public void Move(float x) => Rt.Input.HostPointerMove(x, 300);
    public void Up(float x) => Rt.Input.HostPointerUp(x, 300);

    /// <summary>A key pressed for one frame and released.</summary>
    public void Press(Key k)
    {
        Rt.Input.HostKeyDown(k);
        Frames(1);
        Rt.Input.HostKeyUp(k);
        Frames(1);
    }

    /// <summary>Presses after the start guard and releases, which starts the run.</summary>
    public void StartRun()
    {
        if (Rt.Time.Now < 0.6) Seconds(0.6f - (float)Rt.Time.Now);
        Down(ScreenX);
        Frames(1);
        Up(ScreenX);
        Frames(1);
    }

    /// <summary>Clicks the centre of the named button on screen, then lets two frames pass.</summary>
    public void Click(string name)
    {
        Assert.True(new ScreenProbe().TryFind(Rt, name, out var b), $"no {name} on screen");
        Rt.Input.WindowClick(b.CenterX, b.CenterY);
        Frames(2);
    }

    public void Dispose() => runtime.Dispose();
}
