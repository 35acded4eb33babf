/*
 * Checks how GameUtility turns Unix seconds into local time and reads its millisecond clock. The
 * conversion test moves the whole process to Europe/Berlin through TZ, so it must put the old zone
 * back even when an assertion fails.
 */
using System.Globalization;
using Host.Common;

namespace Host.Tests.Common;

/// <summary>Switches the process's local time zone, so it runs apart from the parallel tests.</summary>
[Collection(EngineStateCollection.Name)]
public class LocalTimeTests
{
    [Theory]
    [InlineData("2024-01-15T12:00:00Z", "2024-01-15T13:00:00")]
    [InlineData("2024-07-15T12:00:00Z", "2024-07-15T14:00:00")]
    [InlineData("1970-01-01T00:00:00Z", "1970-01-01T01:00:00")]
    public void SecToLocalTimeAppliesTheOffsetInForceAtThatMoment(string utc, string local)
    {
        var previous = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Europe/Berlin");
        // TimeZoneInfo caches the local zone, so a changed TZ counts only once the cache is
        // cleared, here and again after the restore.
        TimeZoneInfo.ClearCachedData();
        try
        {
            var seconds = (DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture) - DateTimeOffset.UnixEpoch).TotalSeconds;

            var result = GameUtility.SecToLocalTime(seconds);

            Assert.Equal(DateTime.Parse(local, CultureInfo.InvariantCulture), result);
            Assert.Equal(DateTimeKind.Local, result.Kind);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void GetTimeStampCountsMillisecondsSince1970()
    {
        // Readings on both sides bracket the stamp, so no clock tolerance is needed.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var stamp = GameUtility.GetTimeStamp();
        Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }
}
