/*
 * Checks that sprites written by SpriteBake.Write come back from Read equal to those SpriteFactory
 * paints, and that a file which is missing, stale or damaged is refused with its reason. Read
 * throws on such a file, while LoadOrPaint turns the reason into one line and falls back to
 * painting.
 */
using Velto.Desktop.Gfx;
using Velto.Engine.UI;

namespace Velto.Desktop.Tests;

/// <summary>The UI's sprites baked ahead into a file: read back only when whole and baked by the same build.</summary>
public class SpriteBakeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velto-sprites-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    string Baked => Path.Combine(dir, "sprites.baked");

    [Fact]
    public void Baked_sprites_read_back_as_the_painted_ones()
    {
        SpriteBake.Write(Baked, "v1");
        // ToDictionary throws on a repeated key, so two baked sprites of one name fail here
        // already.
        var read = SpriteBake.Read(Baked, "v1").ToDictionary(s => s.name);

        foreach (var name in SpriteFactory.Names)
        {
            var painted = SpriteFactory.Get(name)!;
            // Looked up by the sprite's own name rather than the name the factory was asked for,
            // as that is the key used above.
            Assert.True(read.TryGetValue(painted.name, out var s), $"{painted.name} not baked");
            Assert.Equal((painted.width, painted.height, painted.border), (s!.width, s.height, s.border));
            Assert.True(painted.pixels.AsSpan().SequenceEqual(s.pixels), $"{painted.name}: pixels differ from the painted ones");
        }
    }

    /// <summary>
    /// Offsets match the file's header: the format at byte 8, the count of sprites at 8 + 4 + 16 =
    /// 28.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> BadFiles => new()
    {
        // what is done to a file baked for "v1", the version read with, and what the error says
        { "missing", File.Delete, "v1", "is missing" },
        { "another version", _ => { }, "v2", "was baked by another version of the game" },
        { "a dirty build of the version", _ => { }, "v1-dirty", "was baked by another version of the game" },
        { "cut short in the pixels", p => SpoilFile.Cut(p, 5000), "v1", "is cut short (in sprite " },
        { "cut short in the header", p => SpoilFile.Cut(p, new FileInfo(p).Length - 20), "v1", "is cut short (20 bytes)" },
        { "bytes too many", p => File.AppendAllText(p, "xy"), "v1", "has 2 bytes too many" },
        { "another format", p => SpoilFile.Poke(p, 8, SpriteBake.Format + 1), "v1", $"has format {SpriteBake.Format + 1}, this game reads {SpriteBake.Format}" },
        { "not a sprite file", p => File.WriteAllText(p, new string('x', 200)), "v1", "is not a baked sprite file" },
        { "an impossible count", p => SpoilFile.Poke(p, 8 + 4 + 16, -3), "v1", "holds an impossible count of sprites (-3)" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_stale_or_broken_sprite_file_is_refused_with_its_reason(string because, Action<string> spoil, string readAs, string says)
    {
        SpriteBake.Write(Baked, "v1");
        spoil(Baked);

        var e = Record.Exception(() => SpriteBake.Read(Baked, readAs));

        // A missing file surfaces as the platform's FileNotFoundException, put here into the
        // table's words; anything else must be exactly a BakedDataException.
        string message = e is FileNotFoundException ? "is missing" : Assert.IsType<BakedDataException>(e).Message;
        // Only the start is compared, since a row such as "is cut short (in sprite " leaves open
        // which sprite the cut falls in.
        Assert.True(message.StartsWith(says, StringComparison.Ordinal), $"{because}: {message}");
    }

    [Fact]
    public void A_start_on_a_bad_sprite_file_names_it_once_and_paints_the_sprites()
    {
        File.WriteAllText(Baked, new string('x', 200));
        string? problem = SpriteBake.LoadOrPaint(Baked, "v1");
        // LoadOrPaint puts the path before the reason and the consequence after it; the message of
        // Read begins with the reason itself.
        Assert.Equal($"sprite file {Baked} is not a baked sprite file; painting the sprites at start", problem);
        Assert.All(SpriteFactory.Names, n => Assert.NotNull(SpriteFactory.Get(n)));
    }
}
