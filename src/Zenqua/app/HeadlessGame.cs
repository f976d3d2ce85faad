using Zenqua.Platform;
using Zenqua.Platform.Headless;

namespace Zenqua.App;

/// <summary>The game's whole scene on a headless host: what tests, benchmarks and tools step through.</summary>
public static class HeadlessGame
{
    public static HeadlessHost Start(int seed = 1, string? dataDirectory = null, DateTime? now = null, Action<HeadlessHost>? beforeBuild = null,
        Settings? settings = null) =>
        new(services => SceneBuilder.Build(services), seed, dataDirectory, now, beforeBuild, settings);
}
