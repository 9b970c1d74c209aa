using System.Reflection;

namespace Skyhaul;

/// <summary>What the build stamped into the executable.</summary>
public static class BuildInfo
{
    /// <summary>0.1.&lt;commits&gt;+&lt;commit&gt;, with ".dirty" when built from changed files.</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
