using System.Net;
using System.Net.Sockets;

namespace Tovra.Tests.Net;

public enum LoopbackNeed
{
    /// <summary>An IPv6 loopback address to listen on.</summary>
    Ipv6,
    /// <summary>A loopback listener whose accept queue fills, so that a connect hangs.</summary>
    FullBacklog,
}

/// <summary>A test that is reported as skipped, with the reason, where the machine lacks what it needs.</summary>
public sealed class LoopbackFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> HasIpv6 = new(() =>
    {
        try
        {
            using var probe = new TcpListener(IPAddress.IPv6Loopback, 0);
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    });

    private static readonly Lazy<bool> BacklogFills = new(() =>
    {
        using var probe = FullBacklog.Open();
        return probe != null;
    });

    public LoopbackFactAttribute(LoopbackNeed need)
    {
        Skip = need switch
        {
            LoopbackNeed.Ipv6 when !HasIpv6.Value => "this machine has no IPv6 loopback",
            LoopbackNeed.FullBacklog when !BacklogFills.Value =>
                "a loopback listener's accept queue does not fill here, so no connect can be made to hang",
            _ => null,
        };
    }
}
