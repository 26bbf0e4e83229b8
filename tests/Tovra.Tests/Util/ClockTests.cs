/*
 * Checks that Util2's clock readings equal Unix time plus the local zone's offset from UTC+8, by
 * switching the process's time zone and bracketing the readings between two system clock samples.
 */
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public class ClockTests
{
    [Theory]
    [InlineData("Asia/Shanghai")]
    [InlineData("Etc/UTC")]
    [InlineData("America/New_York")]
    public void NowSec_is_unix_time_shifted_by_the_zones_distance_from_utc_plus_8(string zone)
    {
        var machineZone = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            // TimeZoneInfo caches the local zone, so the new TZ value needs this to take effect.
            TimeZoneInfo.ClearCachedData();
            // Shanghai gives 0 and UTC gives 0 - 28,800 = -28,800.
            var offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds - 8 * 3600;

            var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var nowSec = Util2.NowSec();
            var nowMill = Util2.NowSecMill();
            var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

            Assert.InRange(nowSec - offset, before, after);
            // The milliseconds may carry a fraction beyond the whole second in after, hence the
            // extra one.
            Assert.InRange(nowMill / 1000 - offset, before, after + 1);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", machineZone);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
