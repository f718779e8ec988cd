using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto.Tests.Run;

public class LevelLookTests
{
    /// <summary>The distinct colours of the level's road pieces once it has run a frame in the given environment.</summary>
    static List<Color> Road(int level, int environment)
    {
        using var f = new LevelFixture { HandOff = false };
        SceneMoveFast.Forced = environment;
        f.LoadLevel(level);
        f.Frames(1);
        return f.Rt.Scenes.FindAll<MeshRenderer>()
            .Where(r => r.gameObject.name == "Road").Select(r => { Assert.NotNull(r.material); return r.material.color; }).Distinct().ToList();
    }

    [Fact]
    public void Every_stretch_of_a_level_wears_its_environment_s_road_colour()
    {
        // level 2 has a bridge, so its road comes in several stretches
        var looks = new[] { 0, 1, 2 }.Select(env => Road(2, env)).ToList();
        Assert.All(looks, l => Assert.Single(l));
        Assert.Equal(3, looks.Select(l => l[0]).Distinct().Count());
        // the same environment in another level: the same road
        Assert.Equal(looks[1], Road(5, 1));
    }
}
