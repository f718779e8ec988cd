using Velto.Desktop;

namespace Desktop.Tests;

public class ViewportBarsTests
{
    // small windows: every pixel must be in the viewport or in exactly one bar, never both
    [Theory]
    [InlineData(9, 16, 0, 0, 9, 16, 0)]     // the viewport fills the window: nothing to clear
    [InlineData(20, 16, 5, 0, 9, 16, 2)]    // bars left and right
    [InlineData(9, 30, 0, 7, 9, 16, 2)]     // bars above and below
    [InlineData(21, 16, 6, 0, 9, 16, 2)]    // an odd leftover: the right bar is a pixel wider
    [InlineData(12, 20, 1, 2, 9, 16, 4)]    // off centre on both sides
    [InlineData(9, 16, -2, -1, 14, 20, 0)]  // a viewport past the window's edges covers it
    public void Bars_and_viewport_cover_the_window_once(int sw, int sh, int x, int y, int w, int h, int count)
    {
        var bars = new (int x, int y, int w, int h)[4];
        int n = Window.Bars((x, y, w, h), sw, sh, bars);
        Assert.Equal(count, n);
        var hits = new int[sw, sh];
        for (int i = 0; i < n; i++)
        {
            var b = bars[i];
            Assert.True(b.w > 0 && b.h > 0, $"bar {i} is empty: {b}");
            for (int px = b.x; px < b.x + b.w; px++)
                for (int py = b.y; py < b.y + b.h; py++) hits[px, py]++;
        }
        for (int px = 0; px < sw; px++)
            for (int py = 0; py < sh; py++)
            {
                bool inside = px >= x && px < x + w && py >= y && py < y + h;
                Assert.True(hits[px, py] == (inside ? 0 : 1), $"pixel {px},{py}: {hits[px, py]} bars, inside the viewport: {inside}");
            }
    }
}
