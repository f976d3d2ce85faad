using System.Runtime.InteropServices;
using System.Text;

namespace Zenqua.Desktop.Host;

/// <summary>
/// The user's locale as a Linux system states it: the locale variables for the language, and the C library's
/// own date and time formats for that locale. The Linux build reads these instead of the ICU library's culture
/// data, which would add a few megabytes and its loading to every start for one language name and one date.
/// </summary>
public static partial class PosixLocale
{
    /// <summary>The locale of messages: LC_ALL, else LC_MESSAGES, else LANG, the first one set (null for none).</summary>
    public static string? Messages(Func<string, string?> environment) => First(environment, "LC_ALL", "LC_MESSAGES", "LANG");

    /// <summary>The locale of dates and times: LC_ALL, else LC_TIME, else LANG, the first one set (null for none).</summary>
    public static string? Time(Func<string, string?> environment) => First(environment, "LC_ALL", "LC_TIME", "LANG");

    static string? First(Func<string, string?> environment, params string[] names)
    {
        foreach (var name in names)
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }

    /// <summary>
    /// <paramref name="time"/> in the date format and then the time format of <paramref name="locale"/> (the C
    /// library's D_FMT and T_FMT); the "C" locale's ("01/31/27 14:05:09") when that locale is not installed.
    /// Null when the C library cannot be asked.
    /// </summary>
    public static string? FormatDateTime(DateTime time, string? locale)
    {
        try
        {
            nint handle = NewLocale(LcTimeMask, string.IsNullOrEmpty(locale) ? "C" : locale, 0);
            if (handle == 0) handle = NewLocale(LcTimeMask, "C", 0);
            if (handle == 0) return null;
            try
            {
                string format = Marshal.PtrToStringUTF8(LangInfo(DateFormat, handle)) + " " + Marshal.PtrToStringUTF8(LangInfo(TimeFormat, handle));
                return Format(time, format, handle);
            }
            finally
            {
                FreeLocale(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static unsafe string Format(DateTime time, string format, nint locale)
    {
        byte zone = 0;
        var tm = new Tm
        {
            Second = time.Second, Minute = time.Minute, Hour = time.Hour, Day = time.Day, Month = time.Month - 1,
            Year = time.Year - 1900, WeekDay = (int)time.DayOfWeek, YearDay = time.DayOfYear - 1, Dst = -1, Zone = &zone,
        };
        var buffer = stackalloc byte[256];
        var written = StrFTime(buffer, 256, format, &tm, locale);
        return Encoding.UTF8.GetString(buffer, (int)written);
    }

    /// <summary>The C library's broken-down time (struct tm) of 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Sequential)]
    unsafe struct Tm
    {
        public int Second, Minute, Hour, Day, Month, Year, WeekDay, YearDay, Dst;
        public long GmtOffset;
        public byte* Zone;
    }

    const int LcTimeMask = 1 << 2;
    const int DateFormat = 0x20029; // D_FMT
    const int TimeFormat = 0x2002A; // T_FMT

    [LibraryImport("libc", EntryPoint = "newlocale", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint NewLocale(int mask, string locale, nint base_);

    [LibraryImport("libc", EntryPoint = "freelocale")]
    private static partial void FreeLocale(nint locale);

    [LibraryImport("libc", EntryPoint = "nl_langinfo_l")]
    private static partial nint LangInfo(int item, nint locale);

    [LibraryImport("libc", EntryPoint = "strftime_l", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial nuint StrFTime(byte* buffer, nuint size, string format, Tm* time, nint locale);
}
