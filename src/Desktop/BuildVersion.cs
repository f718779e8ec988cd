/*
 * Finds the version text for display and logging, with "dev" standing in when the assembly carries
 * none.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Velto.Desktop;

/// <summary>The version stamped into the executable when it was built.</summary>
static class BuildVersion
{
    public static string Read(Assembly assembly)
    {
        string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrWhiteSpace(v) ? "dev" : v.Trim();
    }

    /// <summary>
    /// A null version falls back to the engine's AppInfo.Version; GameStart makes this the first
    /// log line.
    /// </summary>
    public static string LogLine(string? version = null) =>
        $"Velto Run {version ?? Velto.Engine.AppInfo.Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
