using Zenqua.Platform;

namespace Zenqua.Tests.Platform;

public sealed class SettingsTimeLimitTests
{
    [Theory]
    [InlineData(null, 10)]
    [InlineData("2", 2)]
    [InlineData("0.25", 0.25)]
    [InlineData("1,5", 10)] // a decimal comma is no number here: the default stands
    [InlineData("0", 10)]
    [InlineData("-3", 10)]
    [InlineData("86400", 10)]
    [InlineData("ten", 10)]
    public void A_network_time_limit_is_a_number_of_seconds_within_reason_or_the_default(string? value, double seconds)
    {
        var settings = Settings.Load(null, key => key == "ZENQUA_NEWSTIMELIMIT" ? value : null, _ => { });
        Assert.Equal(TimeSpan.FromSeconds(seconds), settings.NewsTimeout);
    }

    [Fact]
    public void Each_service_has_its_own_limit_from_the_file_or_the_environment()
    {
        var settings = Settings.Load("""{ "LeaderboardTimeLimit": "3", "UploadTimeLimit": "7" }""",
            key => key == "ZENQUA_STATSTIMELIMIT" ? "1" : null, message => Assert.Fail(message));
        Assert.Equal((10, 3, 1, 7), ((int)settings.NewsTimeout.TotalSeconds, (int)settings.LeaderboardTimeout.TotalSeconds,
            (int)settings.StatsTimeout.TotalSeconds, (int)settings.UploadTimeout.TotalSeconds));
    }
}
