/*
 * Checks how PosixLocale picks a locale name from environment variables and how it formats a date
 * and time in a given locale. The choice is tested with made-up environments on any system; the
 * formatting asks the C library and so runs on Linux only, one test also needing an installed
 * German locale.
 */
using Zenqua.Desktop.Host;

namespace Zenqua.Tests.Desktop.Host;

public class PosixLocaleTests
{
    /// <summary>
    /// LC_ALL comes before the category's own variable, and that before LANG. The second row shows
    /// that an empty LC_ALL counts as unset.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", "fr_FR.UTF-8", "fr_FR.UTF-8")]
    [InlineData("", "de_DE.UTF-8", "es_ES.UTF-8", "de_DE.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, null, "es_ES.UTF-8", "es_ES.UTF-8", "es_ES.UTF-8")]
    [InlineData(null, null, null, null, null)]
    public void The_locale_variables_are_read_in_the_order_of_the_C_library(string? all, string? category, string? lang, string? messages, string? time)
    {
        // The other category's variable holds "xx", so a lookup that read the wrong category would
        // show up in the result.
        var messagesEnvironment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = category, ["LANG"] = lang, ["LC_TIME"] = "xx" };
        var timeEnvironment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_TIME"] = category, ["LANG"] = lang, ["LC_MESSAGES"] = "xx" };
        Assert.Equal(messages, PosixLocale.Messages(n => messagesEnvironment.GetValueOrDefault(n)));
        Assert.Equal(time, PosixLocale.Time(n => timeEnvironment.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Day 31 cannot be a month and hour 14 shows a 24-hour clock, so a swapped order or a 12-hour
    /// format changes the text.
    /// </summary>
    static readonly DateTime Sample = new(2027, 1, 31, 14, 5, 9, DateTimeKind.Local);

    [SkippableTheory]
    [InlineData("C")]
    [InlineData(null)]
    [InlineData("xx_NOWHERE.UTF-8")]
    public void The_C_locale_formats_a_date_and_time_and_stands_in_for_a_missing_locale(string? locale)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the C library's locales are asked on Linux only");
        Assert.Equal("01/31/27 14:05:09", PosixLocale.FormatDateTime(Sample, locale));
    }

    [SkippableFact]
    public void An_installed_locale_formats_in_its_own_order()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the C library's locales are asked on Linux only");
        var installed = InstalledLocale("de_DE.utf8");
        Skip.If(installed == null, "the de_DE.UTF-8 locale is not installed on this machine (Debian package locales, then locale-gen)");
        Assert.Equal("31.01.2027 14:05:09", PosixLocale.FormatDateTime(Sample, "de_DE.UTF-8"));
    }

    /// <summary>
    /// Looks for the name in the output of "locale -a", ignoring case. The listing spells the
    /// encoding "utf8", so the caller asks for de_DE.utf8 here though it formats with de_DE.UTF-8.
    /// </summary>
    static string? InstalledLocale(string name)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("locale", "-a") { RedirectStandardOutput = true });
            var all = p!.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return all.Split('\n').Any(l => l.Trim().Equals(name, StringComparison.OrdinalIgnoreCase)) ? name : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The locale program could not be started; the locale then counts as not installed and
            // the test is skipped.
            return null;
        }
    }
}
