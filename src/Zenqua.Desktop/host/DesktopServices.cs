using System.Diagnostics;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Desktop.Devices;
using Zenqua.Desktop.Windowing;

namespace Zenqua.Desktop.Host;

sealed class DesktopClock : IFrameClock
{
    public float DeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeSinceLoad { get; private set; }

    public void Advance(float dt)
    {
        // A long stall (dragging the window, a breakpoint) counts as one slow frame, not a jump in time.
        DeltaTime = MathF.Min(dt, 0.1f);
        TimeSinceLoad += DeltaTime;
        FrameCount++;
    }
}

sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

sealed class SystemRandom(int? seed) : IRandomSource
{
    readonly Random random = seed is int s ? new Random(s) : new Random();
    public int Range(int lo, int hi) => hi <= lo ? lo : random.Next(lo, hi);
    public float Value() => random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}

/// <summary>Opens http(s) addresses and the support mail draft with the system's opener; nothing else is passed on.</summary>
sealed class DesktopBrowser(IDiagnostics diagnostics) : IBrowser
{
    public void OpenUrl(string address)
    {
        bool mail = address.StartsWith("mailto:", StringComparison.Ordinal);
        if (!mail && Utilities.SafeWebAddress(address) == null) return;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Process.Start(new ProcessStartInfo(address) { UseShellExecute = true });
            }
            else
            {
                var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
                var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                psi.ArgumentList.Add(address);
                Process.Start(psi)?.Dispose();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No opener: nothing happens in the game. The address is left out, as it can carry a message.
            diagnostics.Log("no program to open addresses with: " + e.Message);
        }
    }
}

/// <summary>
/// The clipboard through the window library that MonoGame loaded, asked for by its entry points (the library's
/// file name differs between systems, so it is not imported by name). Without them the clipboard is empty.
/// </summary>
sealed unsafe class DesktopClipboard : IClipboard
{
    /// <summary>The most text taken from the clipboard: far more than any link or message.</summary>
    public const int MaxPasteBytes = 64 * 1024;

    static readonly delegate* unmanaged<byte*, int> setClipboardText = (delegate* unmanaged<byte*, int>)SdlLibrary.Export("SDL_SetClipboardText");
    static readonly delegate* unmanaged<byte*> getClipboardText = (delegate* unmanaged<byte*>)SdlLibrary.Export("SDL_GetClipboardText");
    static readonly delegate* unmanaged<void*, void> free = (delegate* unmanaged<void*, void>)SdlLibrary.Export("SDL_free");

    public void SetText(string text)
    {
        if (setClipboardText == null) return;
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        fixed (byte* p = bytes) _ = setClipboardText(p);
    }

    public bool KeepsTextAfterQuit => !X11ClipboardManager.TextLostAtQuit();

    public string? GetText()
    {
        if (getClipboardText == null) return null;
        byte* p = getClipboardText();
        if (p == null) return null;
        try
        {
            int n = 0;
            while (n < MaxPasteBytes && p[n] != 0) n++;
            return n == 0 ? null : System.Text.Encoding.UTF8.GetString(p, n);
        }
        finally
        {
            if (free != null) free(p);
        }
    }
}

sealed class DesktopDevice(Microsoft.Xna.Framework.Game game, string language) : IDevice
{
    public int ScreenWidth => game.GraphicsDevice.PresentationParameters.BackBufferWidth;
    public int ScreenHeight => game.GraphicsDevice.PresentationParameters.BackBufferHeight;
    public int SafeAreaHeight => ScreenHeight;
    public int TargetFrameRate
    {
        get => (int)Math.Round(1.0 / game.TargetElapsedTime.TotalSeconds);
        set => game.TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / Math.Max(1, value));
    }
    public bool NeverSleep { get; set; }
    public string SystemLanguage { get; } = language;
    public string EngineVersion => typeof(Microsoft.Xna.Framework.Game).Assembly.GetName().Version?.ToString() ?? "3.8";
    public string PlatformName => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
    public bool SupportsImageEffects => true;
    public void Quit() => game.Exit();

    // The Linux build carries no culture data (see PosixLocale): the C library formats the date there.
    public string FormatDateTime(DateTime time) =>
        (OperatingSystem.IsLinux() ? PosixLocale.FormatDateTime(time, PosixLocale.Time(Environment.GetEnvironmentVariable)) : null)
        ?? time.ToString(System.Globalization.CultureInfo.CurrentCulture);
}
