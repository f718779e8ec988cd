/*
 * Loads levels and checks what surrounds the run: environment, fog, speed effect, spawn, canvas,
 * tutorial hand, progress nodes and stop controls. Level builds the fixture: it writes the level
 * index and the forced environment into static state, then loads a plain track. Tests advance time
 * with Frames, Seconds or StartRun and afterwards read the scene through All, Must.Find and the
 * static handles SceneMoveFast.Live and UIManager.Live. Those handles follow the level loaded
 * last, so they are fetched after loading, and again when a second level is loaded.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Velto.Tests.Track.Dressing;

/// <summary>The level's environment, the runner's spawn, the level screen and its tutorial, progress and stop controls.</summary>
public class LevelScreenTests
{
    const string Plain = "length 120\n";

    /// <summary>
    /// Index and environment are static, so they are written before LoadLayout, which builds the
    /// level from them. A null environment is passed on as it is and forces nothing. The caller
    /// owns the returned fixture and disposes it.
    /// </summary>
    static LevelFixture Level(int? environment = null, int index = 1)
    {
        var f = new LevelFixture { HandOff = false };
        DataManager.PlayerDataCategory.currentLevelIndex = index;
        SceneMoveFast.Forced = environment;
        f.LoadLayout(Plain);
        return f;
    }

    /// <summary>
    /// Passing true takes in inactive objects as well, so a count made from this also notices
    /// hidden duplicates.
    /// </summary>
    static List<T> All<T>() where T : class => Must.Find("Level").GetComponentsInChildren<T>(true);

    /// <summary>Centre of a UI element in pointer coordinates.</summary>
    static Vector2 Centre(GameObject go)
    {
        var c = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(c);
        // Corners 0 and 2 lie on a diagonal, so their mean is the centre: (10, 20) and (30, 60)
        // give (20, 40). The result goes to the pointer calls without conversion.
        var m = (c[0] + c[2]) * 0.5f;
        return new Vector2(m.X, m.Y);
    }

    public static TheoryData<int, string, string> Environments => new()
    {
        { 0, "City", "RoadCity" },
        { 1, "HaiDao", "RoadIsland" },
        { 2, "ShaMo", "RoadDesert" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_chosen_environment_goes_under_Scene_and_colours_every_road_piece(int n, string name, string road)
    {
        using var f = Level(n);
        f.Frames(1);
        var env = SceneMoveFast.Live;
        Assert.Equal(n, env.n);
        Assert.Equal(name, env.currentScene.name);
        Assert.Same(env.scene.transform, env.currentScene.transform.parent);
        Assert.False(env.scene.transform.GetChild(0).gameObject.activeSelf);
        Assert.NotNull(env.FOG);
        var pieces = All<PaoDao>();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.Equal(road, p.Require<MeshRenderer>().RequireMaterial().name));
        // Only environment 2 brings a sky material of its own; for 0 and 1 the camera's skybox
        // must be left with none.
        var sky = env.MainCamera.Require<Skybox>().material;
        if (n == 2) Assert.Same(env.skyBoxOrange, sky); else Assert.Null(sky);
    }

    [Fact]
    public void Every_environment_is_drawn_over_many_levels()
    {
        // The set drops repeats, so twelve loads in one fixture pass only if 0, 1 and 2 all turned
        // up and no other number did. Sorting is needed because a set promises no order.
        var seen = new HashSet<int>();
        using var f = new LevelFixture { HandOff = false };
        for (int i = 0; i < 12; i++)
        {
            f.LoadLayout(Plain);
            seen.Add(SceneMoveFast.Live.n);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Fact]
    public void The_fog_keeps_its_first_frame_distance_ahead_of_the_runner()
    {
        using var f = Level(1);
        f.Frames(1);
        var env = SceneMoveFast.Live;
        float gap = env.FOG.transform.position.Z - f.Runner.transform.position.Z;
        Assert.Equal(env.startScenePos, gap, 3);
        Assert.True(gap > 40f);
        f.StartRun();
        f.Seconds(2f);
        // Without real movement the trail check below would also hold for a scene at rest.
        Assert.True(f.Runner.transform.position.Z > 15f);
        // the fog moves during the frame's updates, the runner after them: it trails by one frame's run
        float trail = f.Runner.transform.position.Z + env.startScenePos - env.FOG.transform.position.Z;
        // One frame's run is speed times Dt: at speed 12 and a sixtieth of a second that is 0.2,
        // and 0.001 is added for rounding. A negative trail would mean that the fog had run ahead
        // of the runner.
        Assert.InRange(trail, 0f, f.Runner.playerParentMove.speed * LevelFixture.Dt + 1e-3f);
    }

    [Fact]
    public void The_speed_effect_shows_from_carrier_speed_15_and_goes_when_the_runner_dies()
    {
        using var f = Level(0);
        f.StartRun();
        var effect = SceneMoveFast.Live.transform.GetChild(0).GetChild(0).gameObject;
        var carrier = f.Runner.playerParentMove;
        carrier.speed = 14.9f;
        f.Frames(2);
        Assert.False(effect.activeSelf);
        // Here the speed arrives through the game's own path: SuccessShow brings the carrier to
        // maxOnGroundSpeed, which puts it exactly on the threshold, whereas 14.9 above was written
        // straight into the carrier.
        f.Runner.maxOnGroundSpeed = 15f;
        f.Runner.SuccessShow();
        f.Frames(2);
        Assert.Equal(15f, carrier.speed);
        Assert.True(effect.activeSelf);
        // An active object need not be emitting yet, so it gets twenty more frames before its
        // particles are counted.
        f.Frames(20);
        Assert.True(effect.Require<ParticleSystem>().particleCount > 3);
        f.Runner.state = PlayerState.Death;
        f.Frames(1);
        Assert.False(effect.activeSelf);
    }

    [Fact]
    public void The_runner_is_spawned_at_its_marker_under_the_controller_and_the_marker_goes()
    {
        using var f = Level(0);
        Assert.NotNull(f.Runner);
        Assert.Same(f.Gm.transform, f.Runner.playerParentMove.transform.parent);
        // The marker is looked up only after a frame has passed, which gives its removal time to
        // take effect.
        f.Frames(1);
        Assert.Null(GameObject.Find("PlayerSpawn"));
        Assert.Single(All<PlayerMove>());
    }

    [Fact]
    public void The_canvas_scales_by_the_screen_height_and_hides_the_tutorial_at_the_first_press_on_open_ground()
    {
        using var f = Level(0);
        f.Frames(1);
        var ui = UIManager.Live;
        // A screen height of 960 against a reference height of 1920 gives a scale of 0.5.
        Assert.Equal(960f / 1920f, ui.Require<Canvas>().scaleFactor, 4);
        var guild = ui.Require<NewPlayerGuild>();
        // a press in the first half second and one on the screen's controls leave the tutorial up
        f.Down(f.ScreenX); f.Frames(1); f.Up(f.ScreenX); f.Frames(1);
        Assert.True(ui.HandUI.activeSelf);
        // This takes the clock past the first half second, so the next press can be ignored only
        // because it lands on a button; isUiDown confirms that it did.
        f.Seconds(0.6f);
        var at = Centre(Must.Find("BonusCoinsButton"));
        f.Rt.Input.HostPointerDown(at.X, at.Y); f.Frames(1); f.Rt.Input.HostPointerUp(at.X, at.Y); f.Frames(1);
        Assert.True(f.Gm.isUiDown);
        Assert.True(ui.HandUI.activeSelf);
        Assert.True(guild.text.activeSelf);
        f.StartRun();
        Assert.False(ui.HandUI.activeSelf);
        Assert.False(guild.text.activeSelf);
    }

    [Fact]
    public void The_hand_turns_beyond_its_bounds_and_keeps_moving_the_other_way()
    {
        using var f = Level(0);
        f.Frames(1);
        var ui = UIManager.Live;
        var hand = ui.HandUI.transform;
        // Taken before the turn, while speed is still positive; the sign flips in the next frame
        // and would spoil the expected distance.
        float step = ui.speed * f.Rt.Time.fixedDeltaTime;
        hand.localPosition = new Vector3(UIManager.HandRight + 1, hand.localPosition.Y, 0);
        float before = hand.localPosition.X;
        // Turning and moving fall in the same frame: speed becomes negative and the hand is
        // already one step back. The exact comparison relies on one fixed step per frame.
        f.Frames(1);
        Assert.True(ui.speed < 0);
        Assert.Equal(before - step, hand.localPosition.X, 3);
        f.Frames(3);
        // Four steps have been made by now, so asking for more than three leaves one step of
        // slack.
        Assert.True(hand.localPosition.X < before - 3 * step);
        hand.localPosition = new Vector3(UIManager.HandLeft - 1, hand.localPosition.Y, 0);
        f.Frames(2);
        Assert.True(ui.speed > 0);
        Assert.True(hand.localPosition.X > UIManager.HandLeft - 1);
    }

    /// <summary>
    /// Levels 8 and 12 expect the same picture: once the last node is current it stays so, and the
    /// index can go on growing.
    /// </summary>
    public static TheoryData<int, int[], int[]> Progress => new()
    {
        // level index, nodes shown as passed, node shown as current
        { 1, new int[0], new[] { 0 } },
        { 6, new[] { 0 }, new[] { 1 } },
        { 7, new[] { 0, 1 }, new[] { 2 } },
        { 8, new[] { 0, 1, 2 }, new[] { 3 } },
        { 12, new[] { 0, 1, 2 }, new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_group_nodes_show_passed_levels_the_current_one_and_the_boss_last(int index, int[] passed, int[] current)
    {
        using var f = Level(0, index);
        f.Frames(1);
        var show = All<UICurLevelShow>().Single();
        Assert.Equal(4, show.levelUis.Count);
        Assert.Equal("BossNode", show.levelUis[3].name);
        for (int i = 0; i < 4; i++)
        {
            // Child 0 marks the current level and child 1 a passed one. Both are checked on all
            // four nodes, so a stray mark fails too: at index 7, nodes 0 and 1 show child 1, node
            // 2 shows child 0 and node 3 shows neither.
            var node = show.levelUis[i].transform;
            Assert.Equal(current.Contains(i), node.GetChild(0).gameObject.activeSelf);
            Assert.Equal(passed.Contains(i), node.GetChild(1).gameObject.activeSelf);
        }
        Assert.Equal(Texts.Format("level.n", index), show.text!.text);
        // The comparison above formats both sides from the same text, so it would hold even if
        // that text left out the number; this check would not.
        Assert.Contains(index.ToString(), show.text.text);
    }

    [Fact]
    public void Stopping_the_game_halts_the_runner_once_and_does_nothing_after_the_run_is_marked_over()
    {
        using var f = Level(0);
        f.StartRun();
        f.Seconds(0.5f);
        var ui = UIManager.Live;
        ui.Game_Close();
        Assert.True(f.Gm.isGameOver);
        Assert.Equal(0f, f.Runner.playerParentMove.speed);
        Assert.False(f.Runner.enabled);
        Assert.False(f.Runner.ani.enabled);
        float z = f.Runner.transform.position.Z;
        ui.Game_Close();
        f.Seconds(0.5f);
        Assert.Equal(z, f.Runner.transform.position.Z, 3);

        // A second level is needed because the first is already over. UIManager.Live is read anew,
        // since ui still refers to the first level's screen.
        using var g = Level(0);
        g.StartRun();
        UIManager.Live.ReLoadScene();
        Assert.True(g.Gm.isGameOver);
        // ReLoadScene has already set isGameOver, so this call must return without touching the
        // runner, which stays enabled and moving.
        UIManager.Live.Game_Close();
        Assert.True(g.Runner.enabled);
        Assert.NotEqual(0f, g.Runner.playerParentMove.speed);
    }

    [Fact]
    public void The_end_of_track_show_hides_the_close_and_return_controls()
    {
        using var f = Level(0);
        f.StartRun();
        var ui = UIManager.Live;
        // Both controls must be visible first, or their absence after SuccessShow would prove
        // nothing.
        Assert.True(ui.buttonClose.activeSelf);
        Assert.True(ui.buttonReturn.activeSelf);
        f.Runner.SuccessShow();
        Assert.False(ui.buttonClose.activeSelf);
        Assert.False(ui.buttonReturn.activeSelf);
    }
}
