/*
 * Checks which data folder is chosen for each operating system. The system, the environment
 * variables and the special folders are all passed in, so every row runs on any machine without
 * touching its real settings.
 */
using Velto.Engine.Persistence;
using Sys = Velto.Engine.Persistence.DataFolder.System;

namespace Velto.Engine.Tests.Core;

public class DataFolderTests
{
    /// <summary>
    /// A null argument means the variable is unset. For the special folder it becomes an empty
    /// string, which is the case where Windows falls back first to LOCALAPPDATA and then to
    /// AppData/Local under the home folder.
    /// </summary>
    static string Folder(Sys os, string? xdg = null, string? local = null, string? localEnv = null) =>
        DataFolder.For(os,
            name => name switch { "XDG_DATA_HOME" => xdg, "LOCALAPPDATA" => localEnv, _ => null },
            f => f switch
            {
                Environment.SpecialFolder.UserProfile => "/home/ann",
                Environment.SpecialFolder.LocalApplicationData => local ?? "",
                _ => "",
            });

    [Theory]
    // Linux keeps today's place, so saves do not move
    [InlineData(Sys.Linux, null, null, null, "/home/ann/.local/share/velto-run")]
    [InlineData(Sys.Linux, "", null, null, "/home/ann/.local/share/velto-run")]
    [InlineData(Sys.Linux, "/data/xdg", null, null, "/data/xdg/velto-run")]
    // Windows: the local application data folder, never the XDG one
    [InlineData(Sys.Windows, "/data/xdg", "/home/ann/AppData/Local", null, "/home/ann/AppData/Local/Velto Run")]
    [InlineData(Sys.Windows, null, "", "/env/local", "/env/local/Velto Run")]
    [InlineData(Sys.Windows, null, "", null, "/home/ann/AppData/Local/Velto Run")]
    // macOS: Application Support in the home folder
    [InlineData(Sys.MacOS, "/data/xdg", "/home/ann/.local/share", null, "/home/ann/Library/Application Support/Velto Run")]
    public void Each_system_keeps_the_data_in_its_own_place(Sys os, string? xdg, string? local, string? localEnv, string expected)
    {
        // Separators are made alike on both sides, since a joined path can mix both kinds on
        // Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), Folder(os, xdg, local, localEnv).Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void This_machine_is_linux_in_the_tests()
    {
        // On other systems the test passes without checking anything.
        if (OperatingSystem.IsLinux()) Assert.Equal(Sys.Linux, DataFolder.Current);
    }
}
