using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>The rewarded-video button of the mode and in-game menus: kept up to date, never shown.</summary>
public static class VideoButton
{
    // The scene's last countdown text and the second it was made for.
    sealed class Countdown_
    {
        public string? text;
        public long second = long.MinValue;
    }

    public static void Step(Scene scene, SceneObject? button, Label? label, Image? image)
    {
        var data = Persistent.Data;
        var d = scene.Services.WallClock.Now - data.lastVideoPlayed;
        var colors = Resources.Instance().MessageColors;
        if (d >= TimeSpan.Zero)
        {
            if (label != null) label.Text = Localization.GetText(Series.Of(Mode.Easy)!.IsComplete(data) ? Localization.TextID.PlayVideoAds2x : Localization.TextID.PlayVideoAds);
            if (image != null) image.Color = colors[1];
        }
        else
        {
            long second = (long)Math.Floor(d.TotalSeconds);
            var last = SceneLocal<Countdown_>.Value;
            if (second != last.second || last.text == null)
            {
                last.second = second;
                last.text = Localization.GetText(Localization.TextID.NextUpdateIcon) + "  " + Countdown(d) + "  " + Localization.GetText(Localization.TextID.MovieIcon);
            }
            if (label != null) label.Text = last.text;
            if (image != null) image.Color = colors[0] * 0.5f;
        }
        button?.SetActive(false);
    }

    /// <summary>"{0:00}:{1:00}:{2:00}" of the negated hours, minutes and seconds of a negative span.</summary>
    public static string Countdown(TimeSpan d) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", -d.Hours, -d.Minutes, -d.Seconds);
}
