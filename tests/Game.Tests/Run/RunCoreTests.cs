/*
 * Covers the start and steering of a run, the pitch of the hit sound, and the saving of the player
 * record. Each test builds a LevelFixture and loads a small text layout, so track length and width
 * are known exactly. Input goes in as pointer events, and frames are then run before the runner,
 * the audio source or the record is read. The record tests start two fixtures one after the other
 * on the same folder to imitate a restart.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto.Tests.Run;

public class RunCoreTests
{
    const string Straight = "length 200\n";

    [Fact]
    public void Nothing_moves_before_the_first_press_and_an_early_press_does_not_start()
    {
        using var f = new LevelFixture();
        f.LoadLayout(Straight);
        // The whole press falls within the first 0.6 s, inside the start guard. The second that
        // follows shows that it is ignored and not merely delayed.
        f.Down(f.ScreenX); f.Frames(1); f.Up(f.ScreenX);
        f.Seconds(1f);
        Assert.False(f.Gm.start);
        Assert.Equal(0f, f.Runner.playerParentMove.transform.position.Z, 3);
        f.StartRun();
        Assert.True(f.Gm.start);
        float z0 = f.Runner.transform.position.Z;
        f.Seconds(2f);
        Assert.Equal(PlayerState.Run, f.Runner.state);
        // The runner covers 11 units a second, so 22 in two seconds, with half a unit allowed
        // either way.
        Assert.InRange(f.Runner.transform.position.Z - z0, 11f * 2f - 0.5f, 11f * 2f + 0.5f);
    }

    [Fact]
    public void A_runner_below_the_death_plane_dies_even_when_its_trigger_was_missed()
    {
        using var f = new LevelFixture();
        f.LoadLayout(Straight);
        f.StartRun();
        f.Frames(10);
        var p = f.Runner.transform.position;
        f.Runner.transform.position = new Vector3(p.X, -1e4f, p.Z); // far below, past the plane in one step
        f.Frames(3);
        Assert.Equal(PlayerState.Death, f.Runner.state);
    }

    [Fact]
    public void A_full_width_drag_moves_fifteen_units_unless_a_wall_stops_it()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\nwidth 9\n");
        f.StartRun();
        f.Down(0); f.Frames(2);
        // Half the screen's width moves the runner half of fifteen units, 7.5. At width 9 the
        // wall's inner face is at 9 + 0.75 - 0.15 = 9.6, too far out to interfere.
        f.Move(f.Rt.Input.screenWidth * 0.5f); f.Frames(2);
        float x = f.Runner.transform.localPosition.X;
        Assert.Equal(7.5f, x, 1);
    }

    [Fact]
    public void A_wall_at_x_3_keeps_the_runner_at_most_2_5()
    {
        using var f = new LevelFixture();
        // half width 2.1 puts the inner face of the wall at x = 2.1 + 0.75 - 0.15 = 2.7: bound 2.2
        f.LoadLayout("length 200\nwidth 2.4\n"); // inner wall face at x = 2.4 + 0.75 - 0.15 = 3
        f.StartRun();
        f.Down(f.ScreenX); f.Frames(2);
        // This drag alone would carry the runner to 7.5, so it is the wall that stops it, half a
        // unit before its face at 3. The small excess allowed below is for float rounding.
        f.Move(f.Rt.Input.screenWidth); f.Frames(3);
        Assert.InRange(f.Runner.transform.localPosition.X, 2.0f, 2.5001f);
    }

    [Fact]
    public void A_start_level_upgrade_relabels_the_runner_at_once()
    {
        using var f = new LevelFixture();
        f.LoadLayout(Straight);
        f.Frames(3);
        // Goes through the property, and no frame runs before the checks, so level, label and
        // speed must follow within the assignment itself.
        DataManager.PlayerDataCategory.PlayerStartLevel = 120;
        Assert.Equal(120, f.Runner.level);
        Assert.Equal("Lv<size=70>120</size>", f.Runner.text!.text);
        Assert.Equal(11.8f, f.Runner.onGroundSpeed, 3);
    }
}

public class SoundCueTests
{
    [Fact]
    public void Hit_pitch_climbs_by_003_and_resets_after_a_pause()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        f.Frames(2);
        var audio = AudioManager.instance;
        var played = new List<float>();
        for (int k = 0; k < 3; k++)
        {
            audio.PlayHit();
            played.Add(audio.hitNormal.lastPlayedPitch);
            f.Seconds(0.5f);
        }
        // With the half second at the end of the loop this makes two seconds of silence, enough to
        // drop the pitch back to 1; gaps of 0.5 s keep it climbing.
        f.Seconds(1.5f);
        audio.PlayHit();
        played.Add(audio.hitNormal.lastPlayedPitch);
        Assert.Equal(new[] { 1f, 1.03f, 1.06f, 1f }, played.Select(p => MathF.Round(p, 3)));
    }

    [Fact]
    public void The_pitch_stops_rising_once_past_two()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        f.Frames(2);
        var audio = AudioManager.instance;
        // After 33 steps the pitch is 1.99, not yet past two, so one more step brings it to 2.02.
        // The remaining hits add nothing.
        for (int k = 0; k < 40; k++) audio.PlayHit();
        Assert.Equal(2.02f, audio.hitNormal.pitch, 3);
    }
}

public class RecordTests
{
    [Fact]
    public void The_record_round_trips_through_the_save_store_and_is_reloaded_by_the_next_level()
    {
        string dir = Path.Combine(Path.GetTempPath(), "velto-rt-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner using ends the first runtime before the second opens the folder, so the
            // values can only come from disk.
            using (var f = new LevelFixture(dir))
            {
                f.LoadLayout("length 60\n");
                var r = DataManager.PlayerDataCategory;
                r.Money = 1234;
                r.PlayerStartLevel = 42;
                r.CurrentLevelIndex = 3;
            }
            using (var g = new LevelFixture(dir))
            {
                var r = DataManager.PlayerDataCategory;
                Assert.Equal(2000, r.money); // shipped value until a level loads the save
                g.LoadLayout("length 60\n");
                Assert.Equal(1234, r.money);
                Assert.Equal(42, r.playerStartLevel);
                Assert.Equal(3, r.currentLevelIndex);
                Assert.Equal(42, g.Runner.level);
                // This line is logged when a save is loaded; the first-start test below relies on
                // its absence.
                Assert.True(g.Rt.Log.Contains("执行加载"));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_first_start_keeps_the_shipped_record_and_is_no_error()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        Assert.Equal(2000, DataManager.PlayerDataCategory.money);
        Assert.False(f.Rt.Log.Contains("执行加载"));
        Assert.DoesNotContain(f.Rt.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(f.Rt.Log.Entries, e => e.Text.StartsWith("no save yet"));
    }
}
