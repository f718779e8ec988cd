/*
 * Runs Program.Main with bad option values that contain line breaks and checks that standard error
 * still gets a single line, then tests ErrorLine.Escape directly.
 */
using Velto.Desktop;

namespace Desktop.Tests;

public class ErrorLineTests
{
    [Theory]
    [InlineData(new[] { "--seed", "1\n2" }, "error: option --seed needs an integer of at least")]
    [InlineData(new[] { "--scene", "Level1\r\nLevel2" }, "error: no scene 'Level1\\r\\nLevel2'")]
    [InlineData(new[] { "--lang", "fr\n" }, "error: option --lang needs zh or en")]
    public void A_bad_value_with_a_line_break_is_still_one_error_line(string[] args, string start)
    {
        var err = new StringWriter();
        var was = Console.Error;
        Console.SetError(err);
        int code;
        // Console.Error is shared by the whole process, so it is restored even if Main throws.
        try { code = Program.Main(args.Append("--headless").Append("--data-dir").Append(Path.Combine(Path.GetTempPath(), "velto-errline-" + Guid.NewGuid().ToString("N"))).ToArray()); }
        finally { Console.SetError(was); }

        Assert.Equal(2, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(start, line);
    }

    [Fact]
    public void Control_characters_are_escaped_and_the_rest_kept()
    {
        Assert.Equal("a\\nb\\tc\\u001B[31m 等级", ErrorLine.Escape("a\nb\tc\u001b[31m 等级"));
        // Text with nothing to escape comes back as the same instance, not a copy.
        Assert.Same("plain", ErrorLine.Escape("plain"));
    }
}
