using System.Globalization;
using Zenqua.Formats;
using Zenqua.Platform;
using Zenqua.Presentation;
using PlatformCode = Zenqua.Formats.Platform;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Community;

/// <summary>
/// Who the player is: a 32-bit id hashed from the device's identifier, the name every device computes from
/// such an id (an adjective, a food and a number), random sender names, and the platform icons.
/// </summary>
public static class PlayerIdentity
{
    /// <summary>The icon of each <see cref="PlatformCode"/> value; 6 is a free slot.</summary>
    public static readonly T[] PlatformIcons =
    [
        T.AndroidIcon, T.AppleIcon, T.WindowsIcon, T.DesktopIcon, T.LinuxIcon, T.MacIcon, T.____Available, T.SteamIcon,
        T.ChromeIcon, T.FirefoxIcon, T.EdgeIcon, T.SafariIcon, T.OperaIcon, T.AmazonIcon, T.GameModeIcon, T.WorldIcon,
    ];

    /// <summary>The player id of this installation; computed on demand, never stored.</summary>
    public static uint GetPlayerId() => PlayerId.FromDeviceIdentifier(Scene.Current.Services.Identity.DeviceUniqueIdentifier);

    /// <summary>The player's own name.</summary>
    public static string GetPlayerName() => GetNameFromId(GetPlayerId());

    /// <summary>The name of any player id, the same on every device.</summary>
    public static string GetNameFromId(uint id) =>
        NameWords.Adjectives[id >> 21] + NameWords.Names[(id >> 12) & 511] + (id & 4095).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A name for a sender who is no player: from the first half of the adjectives, with a number of 4096…8191,
    /// so it never equals a player's name.
    /// </summary>
    public static string GetRandomName(IRandomSource random)
    {
        int r = random.Range(0, int.MaxValue);
        return NameWords.Adjectives[r >> 21] + NameWords.Names[(r >> 12) & 511]
            + (4096 + (r & 4095)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A random sender name from the running scene's random source.</summary>
    public static string GetRandomName() => GetRandomName(Scene.Current.Services.Random);

    /// <summary>The platform of the running build.</summary>
    public static PlatformCode GetCurrentPlatform() =>
        OperatingSystem.IsWindows() ? PlatformCode.Windows : OperatingSystem.IsMacOS() ? PlatformCode.MacOS : PlatformCode.Linux;

    /// <summary>The platform code of the running build, as the leaderboard file and the report address carry it.</summary>
    public static int GetCurrentPlatformId() => (int)GetCurrentPlatform();

    /// <summary>The icon of a platform code; 16 and above show the fallback (world) icon.</summary>
    public static string GetPlatformIcon(uint platform) => Localization.GetText(PlatformIcons[Math.Min(platform, 15u)]);

    /// <summary>The pictogram of the running platform.</summary>
    public static string GetCurrentPlatformIcon() => GetPlatformIcon((uint)GetCurrentPlatformId());
}
