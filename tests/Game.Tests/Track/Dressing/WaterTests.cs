using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Tests.Run;

namespace Velto.Tests.Track.Dressing;

/// <summary>The stream under a bridge: where a runner steered off the deck falls, water is drawn.</summary>
public class WaterTests
{
    public static TheoryData<string, float[]> Layouts => new()
    {
        { "length 120\n", new float[0] },
        { "length 120\nbridge 40 60 2.2\n", new[] { 40f, 60f } },
        { "length 200\nbridge 30 44 2.2\nbridge 120 150 3\n", new[] { 30f, 44f, 120f, 150f } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_bridge_spans_a_stream_at_the_water_level_and_nothing_else_does(string layout, float[] spans)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout(layout);
        f.Frames(1);
        var streams = Must.Find("Level").GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.material != null && r.material.water)
            .Select(r => r.bounds).OrderBy(b => b.Min.Z).ToList();

        Assert.Equal(spans.Length / 2, streams.Count);
        for (int k = 0; k < streams.Count; k++)
        {
            var b = streams[k];
            float z0 = spans[2 * k], z1 = spans[2 * k + 1];
            // the whole deck and a little more, out past the side walls, lying on the surface a fall ends at
            Assert.InRange(b.Min.Z, z0 - 2f, z0);
            Assert.InRange(b.Max.Z, z1, z1 + 2f);
            Assert.True(b.Min.X < -20f && b.Max.X > 20f, $"stream {k} is {b.Min.X}..{b.Max.X} wide");
            Assert.InRange(b.Max.Y, DeathPlane.WaterLevel, DeathPlane.WaterLevel + 0.1f);
        }
    }
}
