using Zenqua.Presentation;

namespace Zenqua.Community;

/// <summary>Who the player is: the generated name and the platform.</summary>
public static class PlayerIdentity
{
    /// <summary>The player's generated name; names come with the community screens.</summary>
    public static string GetPlayerName() => "";

    /// <summary>The pictogram of the running platform.</summary>
    public static string GetCurrentPlatformIcon() => Localization.GetText(
        OperatingSystem.IsWindows() ? Localization.TextID.WindowsIcon
        : OperatingSystem.IsMacOS() ? Localization.TextID.AppleIcon
        : Localization.TextID.LinuxIcon);
}
