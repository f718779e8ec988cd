using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto.Tests.Run;

public class LevelLookTests
{
    static (List<Color> road, Color fog) Look(int level)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLevel(level);
        var road = f.Rt.Scenes.FindAll<MeshRenderer>()
            .Where(r => r.gameObject.name == "Road").Select(r => r.material.color).Distinct().ToList();
        return (road, RenderSettings.fogColor);
    }

    [Fact]
    public void Every_stretch_of_a_level_wears_its_environment_s_road_colour()
    {
        var looks = new[] { 1, 2, 3, 4 }.Select(Look).ToList();
        Assert.All(looks, l => Assert.Single(l.road));
        // three environments in turn: levels 1 and 4 share theirs, the first three differ
        Assert.Equal(looks[0].road[0], looks[3].road[0]);
        Assert.Equal(looks[0].fog, looks[3].fog);
        Assert.Equal(3, looks.Take(3).Select(l => l.road[0]).Distinct().Count());
    }
}
