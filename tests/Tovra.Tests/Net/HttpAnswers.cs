using Tovra.Platform.Http;

namespace Tovra.Tests.Net;

/// <summary>Runs the HTTP completions, as the frame loop does, until the expected answer came.</summary>
internal static class HttpAnswers
{
    public static void PumpUntil(Func<bool> answered)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!answered())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no HTTP answer came");
            Thread.Sleep(5);
            HttpRequests.Shared.DeliverCompletions();
        }
    }
}
