using Velto.Desktop;

namespace Velto.Desktop.Tests;

public class WindowPlacementTests
{
    static readonly ScreenRect Laptop = new(0, 0, 1366, 768), FullHd = new(0, 0, 1920, 1080), Right4k = new(1920, 0, 3840, 2160);

    [Theory]
    // a small screen: 90 % of its height, 9:16, centred
    [InlineData(0, 0, 1366, 768, 488, 38, 389, 691)]
    // a large one: the base size, centred
    [InlineData(0, 0, 1920, 1080, 690, 60, 540, 960)]
    [InlineData(1920, 0, 3840, 2160, 3570, 600, 540, 960)]
    // a narrow portrait screen: the width bounds it
    [InlineData(0, 0, 400, 1000, 20, 180, 360, 640)]
    // a 4K screen at twice the scale: the base size in its points
    [InlineData(0, 0, 3840, 2160, 1380, 120, 1080, 1920, 2f)]
    public void The_first_window_fits_the_screen_it_opens_on(int mx, int my, int mw, int mh, int x, int y, int w, int h, float scale = 1f)
    {
        var r = WindowPlacement.Fit(new ScreenRect(mx, my, mw, mh), scale);
        Assert.Equal(new ScreenRect(x, y, w, h), r);
        Assert.True(r.X >= mx && r.Y >= my && r.Right <= mx + mw && r.Bottom <= my + mh, $"{r} leaves the screen");
    }

    public static TheoryData<ScreenRect?, ScreenRect> Kept => new()
    {
        // kept where it was, on either monitor
        { new ScreenRect(100, 50, 300, 600), new ScreenRect(100, 50, 300, 600) },
        { new ScreenRect(2500, 300, 700, 1244), new ScreenRect(2500, 300, 700, 1244) },
        // larger than the monitor it is on now: brought within it; too tall for the room below its top: moved up
        { new ScreenRect(10, 0, 800, 1600), new ScreenRect(10, 0, 800, 1080) },
        { new ScreenRect(10, 900, 540, 960), new ScreenRect(10, 120, 540, 960) },
        // on a monitor that is gone, above every screen, too small, or never kept: fitted afresh
        { new ScreenRect(9000, 100, 540, 960), WindowPlacement.Fit(Laptop) },
        { new ScreenRect(100, -500, 540, 960), WindowPlacement.Fit(Laptop) },
        { new ScreenRect(100, 100, 10, 10), WindowPlacement.Fit(Laptop) },
        { new ScreenRect(100, 100, -540, 960), WindowPlacement.Fit(Laptop) },
        { null, WindowPlacement.Fit(Laptop) },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_kept_window_opens_where_it_was_while_a_monitor_still_holds_its_top(ScreenRect? kept, ScreenRect expected)
    {
        Assert.Equal(expected, WindowPlacement.Choose(kept, new[] { FullHd, Right4k }, Laptop));
    }

    [Theory]
    [InlineData("{\"window.x\":5,\"window.y\":6,\"window.w\":300,\"window.h\":600,\"settings.sound\":75}", true)]
    [InlineData("{\"window.x\":5,\"window.y\":6,\"window.w\":300}", false)]
    [InlineData("{\"window.x\":5,\"window.y\":6,\"window.w\":300,\"window.h\":\"600\"}", false)]
    [InlineData("{\"window.x\":5,\"window.y\":6,\"window.w\":300,\"window.h\":1e40}", false)]
    [InlineData("[1,2,3]", false)]
    [InlineData("{not json", false)]
    public void The_kept_place_is_read_from_the_preferences_or_not_at_all(string prefs, bool found)
    {
        var dir = Directory.CreateTempSubdirectory("placement").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
            var kept = WindowPlacement.ReadKept(dir);
            Assert.Equal(found, kept != null);
            if (found) Assert.Equal(new ScreenRect(5, 6, 300, 600), kept);
            Assert.Null(WindowPlacement.ReadKept(Path.Combine(dir, "missing")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(false, 0.49f, false)]
    [InlineData(false, 0.51f, true)]
    [InlineData(true, 0.4f, true)]   // once held, it holds down to a third
    [InlineData(true, 0.3f, false)]
    [InlineData(false, -0.9f, false)]
    public void A_stick_direction_holds_past_half_way_and_lets_go_below_a_third(bool held, float along, bool holds)
    {
        Assert.Equal(holds, WindowInput.StickHolds(held, along));
    }
}
