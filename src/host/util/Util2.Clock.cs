namespace Tovra.Host.Util;

// Clock readings against a fixed origin at 08:00 of 1970-01-01 local time, which is Unix
// time on devices in UTC+8.
public static partial class Util2
{
    public static readonly DateTime timeZone = new(1970, 1, 1, 8, 0, 0);

    public static int NowSec() => (int)(DateTime.Now - timeZone).TotalSeconds;

    public static double NowSecMill() => (DateTime.Now - timeZone).TotalMilliseconds;
}
