/*
 * Runs Window.DisplayReachable on made-up environment variables and a path check that knows a
 * single X11 socket, so the result doesn't depend on the machine running the tests.
 */
namespace Velto.Desktop.Tests;

public class DisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", null, false)]
    [InlineData(":0", null, true)]          // its socket is there
    [InlineData(":0.1", null, true)]
    [InlineData("unix:0", null, true)]
    [InlineData(":7", null, false)]         // no socket: no server
    [InlineData(":x", null, false)]
    [InlineData("0", null, false)]
    [InlineData("remote:3", null, true)]    // another host: trusted
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_there_when_its_variable_names_one_with_a_server(string? display, string? wayland, bool reachable)
    {
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        // The one socket belongs to display 0; ":0.1" passes because its screen suffix doesn't
        // change the socket.
        Assert.Equal(reachable, Window.DisplayReachable(Env, path => path == "/tmp/.X11-unix/X0"));
    }
}
