/*
 * Checks how Options.Parse treats --player: a known name gives a Player of that name, leaving it
 * out gives null, and a wrong use throws an ArgumentException.
 */
using Velto;
using Velto.Desktop;

namespace Desktop.Tests;

public class PlayerOptionTests
{
    [Theory]
    [InlineData("--headless --validate-levels --player average", "average")]
    [InlineData("--bot --player novice", "novice")]
    [InlineData("--bot-rides --player expert", "expert")]
    [InlineData("--headless --validate-levels", null)]
    public void A_named_player_plays_the_validation_or_the_bot(string args, string? want)
    {
        var o = Options.Parse(args.Split(' '));
        Assert.Equal(want, o.Player?.Name);
    }

    [Theory]
    [InlineData("--headless --validate-levels --player pro", "option --player needs one of expert, average, novice, not 'pro'")]
    [InlineData("--headless --validate-levels --player", "option --player needs a value")]
    [InlineData("--headless --player novice", "--player goes with --validate-levels or --bot")]
    public void A_player_option_that_cannot_be_played_is_one_error(string args, string error)
    {
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args.Split(' ')));
        // Compared in full, so renaming or reordering the players, or rewording a message, has to
        // be matched in the rows above.
        Assert.Equal(error, e.Message);
    }
}
