using System.Text;

namespace Tovra.Platform.Http;

/// <summary>The outcome of one request: a response of any status, or none with the reason.</summary>
public sealed class HttpReply
{
    private HttpReply(int statusCode, byte[] body, string? failure)
    {
        StatusCode = statusCode;
        Body = body;
        Failure = failure;
    }

    public static HttpReply Received(int statusCode, byte[] body) => new(statusCode, body, null);

    public static HttpReply NoResponse(string reason) => new(0, [], reason);

    public bool HasResponse => Failure == null;
    public int StatusCode { get; }
    public byte[] Body { get; }

    /// <summary>Why no response came (time limit, connection failure); null when one came.</summary>
    public string? Failure { get; }

    public string Text => Encoding.UTF8.GetString(Body);
}
