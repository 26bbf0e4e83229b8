using Tovra.Host.Net;

namespace Tovra.Tests.Net;

/// <summary>Makes and ends network managers the way the start-up object does.</summary>
internal static class NetMgrLife
{
    public static NetMgr Create() => new();

    public static void Destroy(NetMgr manager) => manager.ShutDown();
}
