/*
 * Checks that levels map to the right world, that the worlds differ in name, music, road and
 * light, and that this shows in a running level. The table tests read Worlds and Texts directly,
 * while Look and Storm load a level in a LevelFixture and return a few values from it for
 * comparison. Storm runs the same level drawn and undrawn, to prove that weather effects leave the
 * game itself unchanged.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Velto.Tests.Content;

public class WorldTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(40, 1)]
    [InlineData(41, 2)]
    [InlineData(181, 9)]
    [InlineData(200, 9)]
    [InlineData(201, 9)]
    [InlineData(5000, 9)]
    [InlineData(0, 0)] // the start level before the first
    [InlineData(-3, 0)]
    public void A_level_belongs_to_the_world_of_its_twenty(int level, int world)
    {
        // Worlds are twenty levels long, counted from level 1: level 20 gives 19 / 20 = 0 and
        // level 21 gives 20 / 20 = 1. Results past the last world stay at 9, and levels below 1
        // fall to world 0.
        Assert.Equal(world, Worlds.IndexOf(level));
        Assert.Same(Worlds.All[world], Worlds.Of(level));
    }

    [Fact]
    public void Every_world_has_its_index_and_a_name_of_its_own_in_both_languages()
    {
        // Building the dictionary throws when two rows have the same key, so duplicate text keys
        // fail here as well.
        var table = Texts.All().ToDictionary(t => t.key);
        Assert.Equal(Worlds.Count, Worlds.All.Length);
        // The stored index must match the place in the array, since levels are looked up by that
        // place.
        for (int i = 0; i < Worlds.Count; i++) Assert.Equal(i, Worlds.All[i].Index);
        foreach (var w in Worlds.All)
        {
            Assert.True(table.TryGetValue(w.NameKey, out var row), $"{w.NameKey} is not in the text table");
            Assert.False(string.IsNullOrWhiteSpace(row.zh) || string.IsNullOrWhiteSpace(row.en), w.NameKey);
        }
        Assert.Equal(Worlds.Count, Worlds.All.Select(w => table[w.NameKey].zh).Distinct().Count());
        Assert.Equal(Worlds.Count, Worlds.All.Select(w => table[w.NameKey].en).Distinct().Count());
        Assert.Equal(Worlds.Count, Worlds.All.Select(w => w.MusicName).Distinct().Count());
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha, so the result runs
    /// from 0 to 3 for channels between 0 and 1. Blue (88, 150, 235) against green (96, 200, 120)
    /// gives (8 + 50 + 115) / 255, about 0.68.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    [Fact]
    public void No_two_worlds_share_a_look()
    {
        // what fills the screen: the road of each environment, then the sky, the light and the fog
        var roads = new[] { Color.Rgb(88, 150, 235), Color.Rgb(96, 200, 120), Color.Rgb(240, 190, 95) };
        for (int i = 0; i < Worlds.Count; i++)
            for (int j = i + 1; j < Worlds.Count; j++)
            {
                // Starting j at i + 1 compares a pair once and never a world with itself.
                var a = Worlds.All[i];
                var b = Worlds.All[j];
                foreach (var road in roads)
                    Assert.True(Distance(a.RoadFrom(road), b.RoadFrom(road)) > 0.15f, $"{a.Key} and {b.Key} have alike roads");
                // The light's colour is multiplied by its intensity, so a dim and a bright light
                // of one hue count as different.
                float look = Distance(a.LightColor * a.LightIntensity, b.LightColor * b.LightIntensity)
                    + Distance(a.SkyOver(null).skyHorizon, b.SkyOver(null).skyHorizon) + Distance(a.AmbientSky, b.AmbientSky);
                Assert.True(look > 0.3f, $"{a.Key} and {b.Key} are lit alike ({look:0.00})");
            }
    }

    /// <summary>The first frame of a level in the island environment: its road colour, the fog colour and the world's text on the level screen.</summary>
    static (Color road, Color fog, string tag) Look(int level, string lang)
    {
        using var f = new LevelFixture { HandOff = false };
        // The environment and the language are set before the level loads, because the level takes
        // its road and text from them.
        SceneMoveFast.Forced = 1;
        Texts.Use(lang);
        f.LoadLevel(level);
        f.Frames(2);
        var road = f.Rt.Scenes.FindAll<MeshRenderer>().First(r => r.gameObject.name == "Road").material;
        Assert.NotNull(road);
        var tag = f.Rt.Scenes.FindAll<Text>().Single(t => t.gameObject.name == "WorldText").text;
        return (road.color, RenderSettings.fogColor, tag);
    }

    [Fact]
    public void Levels_of_the_first_three_worlds_look_apart_and_say_which_world_they_are_in()
    {
        // Levels 1, 21 and 41 are the first of their worlds, and the tag counts worlds from one.
        var first = Look(1, "en");
        var second = Look(21, "en");
        var third = Look(41, "zh");
        Assert.Equal("World 1 · Sunny Day", first.tag);
        Assert.Equal("World 2 · Spring Blossom", second.tag);
        Assert.Equal("世界3 · 黄昏", third.tag);
        // the first world keeps the island's own road and fog
        Assert.Equal(Color.Rgb(96, 200, 120), first.road);
        Assert.Equal(Color.Rgb(190, 240, 250), first.fog);
        // The second world's road is worked out from the same island green that the first world
        // shows unchanged.
        Assert.Equal(Worlds.All[1].RoadFrom(Color.Rgb(96, 200, 120)), second.road);
        foreach (var (a, b) in new[] { (first, second), (second, third), (first, third) })
        {
            Assert.True(Distance(a.road, b.road) > 0.3f, $"roads {a.road} and {b.road} are alike");
            Assert.True(Distance(a.fog, b.fog) > 0.2f, $"fog {a.fog} and {b.fog} is alike");
        }
    }
}

/// <summary>
/// Compares two runs of one storm level that differ only in whether the picture is drawn.
/// </summary>
public class WorldWeatherTests
{
    /// <summary>A storm level run for two seconds: its rain and lightning, the game's next random draw and where the runner got to.</summary>
    static (int rain, int flashes, int nextDraw, float runnerZ) Storm(bool seen)
    {
        using var f = new LevelFixture { HandOff = false };
        // Set before the level loads, so that the weather is built, or left out, accordingly.
        f.Rt.Render.seen = seen;
        f.LoadLevel(141);
        f.StartRun();
        f.Seconds(2);
        // Only rain with live particles counts; an empty particle system would not show that it
        // rains.
        int rain = f.Rt.Scenes.FindAll<ParticleSystem>().Count(p => p.gameObject.name == "Rain" && p.particleCount > 0);
        int flashes = f.Rt.Scenes.FindAll<LightningFlash>().Count;
        // The next draw reveals what happened before it: had the rain taken numbers from the
        // game's generator, this one would differ between the runs.
        return (rain, flashes, f.Rt.Random.Next(), f.Runner.transform.position.Z);
    }

    [Fact]
    public void The_storm_rains_only_where_it_is_drawn_and_never_shifts_the_game_s_random_draws()
    {
        var drawn = Storm(seen: true);
        var headless = Storm(seen: false);
        Assert.Equal((1, 1), (drawn.rain, drawn.flashes));
        Assert.Equal((0, 0), (headless.rain, headless.flashes));
        Assert.Equal(headless.nextDraw, drawn.nextDraw);
        Assert.Equal(headless.runnerZ, drawn.runnerZ);
    }
}
