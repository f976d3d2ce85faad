namespace Zenqua.Formats;

/// <summary>
/// The platform a player plays on. The values travel in 4-bit fields of the leaderboard file, so there are
/// exactly 16 and their numbers never change.
/// </summary>
public enum Platform
{
    Android = 0,
    IOS = 1,
    Windows = 2,
    WebGL = 3,
    Linux = 4,
    MacOS = 5,
    /// <summary>A free slot.</summary>
    Available = 6,
    Steam = 7,
    Chrome = 8,
    Firefox = 9,
    Edge = 10,
    Safari = 11,
    Opera = 12,
    AmazonIcon = 13,
    Console = 14,
    Fallback = 15,
}

/// <summary>Helpers for <see cref="Platform"/> values read from outside.</summary>
public static class Platforms
{
    /// <summary>Number of platform codes.</summary>
    public const int Count = 16;

    /// <summary>A platform code from a file or a request: 16 or more becomes <see cref="Platform.Fallback"/>.</summary>
    public static Platform FromCode(uint code) => code < Count ? (Platform)code : Platform.Fallback;
}
