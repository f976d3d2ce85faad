using System.Reflection;

namespace Zenqua.Platform;

/// <summary>The game's version, set once for the whole build and read back from the assembly.</summary>
public static class GameVersion
{
    /// <summary>The version as players see it, e.g. "1.05".</summary>
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
}
