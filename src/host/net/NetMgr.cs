using Tovra.Platform.Engine;
using Tovra.Platform.Http;

namespace Tovra.Host.Net;

/// <summary>
/// The network manager: TCP connections by handle with a per-frame event pump, and HTTP requests.
/// One instance lives on the start-up object for the whole run.
/// </summary>
public sealed partial class NetMgr : Behaviour
{
    public static NetMgr? gInstance { get; set; }

    public static NetMgr? Instance => gInstance;

    public NetMgr()
    {
        gInstance = this;
        ApplyWebSettings();
    }

    protected override void Update()
    {
        PumpMessages();
        HttpRequests.Shared.DeliverCompletions();
    }

    protected override void OnDestroy() => ShutDown();

    /// <summary>The end of the manager: every connection closed with -1, the instance cleared.</summary>
    internal void ShutDown()
    {
        ShutDownAll();
        if (gInstance == this) gInstance = null;
    }
}
