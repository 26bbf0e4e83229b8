namespace Tovra.Host.Net;

/// <summary>Connection event codes, carried as the message type of the event buffers.</summary>
internal static class NetEvent
{
    public const int ConnectFailed = 101;
    public const int Connected = 102;
    public const int Message = 103;
    public const int Error = 104;
    public const int Closed = 105;
}
