namespace Velto.Engine;

/// <summary>What the running build is: set once by the executable at start.</summary>
public static class AppInfo
{
    /// <summary>The repository's tag or commit the build was made from; "dev" when it is not known.</summary>
    public static string Version { get; set; } = "dev";
}
