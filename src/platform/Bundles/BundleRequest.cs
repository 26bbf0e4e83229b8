using Tovra.Platform.Engine;

namespace Tovra.Platform.Bundles;

/// <summary>An asynchronous bundle opening: read and parsed on a worker, opened on the main thread; <see cref="Bundle"/> is null when it failed.</summary>
public sealed class BundleRequest : AsyncOp
{
    internal BundleRequest(Func<BundleArchive?> read, string origin)
    {
        RequestPump.Attach();
        Task.Run(() =>
        {
            var archive = read();
            RequestPump.Post(() =>
            {
                Bundle = Bundle.Register(archive, origin);
                Complete();
            });
        });
    }

    public Bundle? Bundle { get; private set; }
}
