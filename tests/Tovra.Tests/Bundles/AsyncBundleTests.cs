/*
 * Tests opening bundles and loading assets through operations that finish while the engine steps
 * frames. StepUntilDone drives the engine until the given operations are done, and only then do
 * the tests read their results. Waiter shows that a routine which yields such an operation is
 * resumed afterwards. A failed request still completes, with a null result, and the failed
 * openings also log an error.
 */
using System.Collections;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Assets;

namespace Tovra.Tests.Bundles;

/// <summary>Waits in a routine for an asynchronous operation and notes the frame it resumed in.</summary>
public sealed class Waiter : Behaviour
{
    /// <summary>
    /// Stays −1 until the routine has resumed, so any frame number above 0 proves that it did.
    /// </summary>
    public long ResumedInFrame { get; private set; } = -1;

    public void WaitFor(AsyncOp op) => StartRoutine(Wait(op));

    private IEnumerator Wait(AsyncOp op)
    {
        yield return op;
        ResumedInFrame = Engine.Current.Time.FrameCount;
    }
}

public sealed class AsyncBundleTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly Engine _engine = new();
    private readonly string _file = Path.GetTempFileName();

    public void Dispose()
    {
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        _engine.Dispose();
        _log.Dispose();
        File.Delete(_file);
    }

    /// <summary>Steps frames until the operations are done (the workers get a moment between frames); answers the frames stepped.</summary>
    private int StepUntilDone(params AsyncOp[] ops)
    {
        // The limit of 1000 frames keeps an operation that never finishes from hanging the run;
        // the assertion after the loop then fails the test.
        var frames = 0;
        while (!ops.All(o => o.IsDone) && frames < 1000)
        {
            _engine.Step(1f / 30);
            frames++;
            Thread.Sleep(1);
        }
        Assert.All(ops, o => Assert.True(o.IsDone));
        return frames;
    }

    [Theory]
    [InlineData("file")]
    [InlineData("memory")]
    public void An_asynchronous_opening_completes_on_a_later_frame_and_resumes_a_waiting_routine(string source)
    {
        var bytes = BundleContainerTests.SampleBundle();
        File.WriteAllBytes(_file, bytes);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();

        var request = source == "file" ? Bundle.LoadFromFileAsync(_file) : Bundle.LoadFromMemoryAsync(bytes);
        waiter.WaitFor(request);
        // Nothing may complete inside the call itself, even for bytes already in memory, since no
        // frame has been stepped yet.
        Assert.False(request.IsDone);
        var frames = StepUntilDone(request);

        Assert.True(frames >= 1);
        Assert.Equal("sample.ab", request.Bundle!.Name);
        Assert.Same(request.Bundle, Bundle.FindOpen("sample.ab"));
        // One more frame lets the routine resume if it did not do so in the frame that completed
        // the request.
        _engine.Step(1f / 30);
        Assert.True(waiter.ResumedInFrame > 0);
    }

    [Fact]
    public void Two_asynchronous_openings_of_one_bundle_open_it_once()
    {
        var bytes = BundleContainerTests.SampleBundle();
        var first = Bundle.LoadFromMemoryAsync(bytes);
        var second = Bundle.LoadFromMemoryAsync(bytes);
        StepUntilDone(first, second);

        // Either request may win, so the test drops the null result and asks for exactly one
        // bundle among the two.
        Assert.Single(new[] { first.Bundle, second.Bundle }.OfType<Bundle>());
        Assert.True(_log.Has(LogLevel.Error, "the bundle sample.ab is already open"));
    }

    [Fact]
    public void A_broken_bundle_opened_asynchronously_answers_nothing()
    {
        var request = Bundle.LoadFromMemoryAsync([1, 2, 3]);
        StepUntilDone(request);

        Assert.Null(request.Bundle);
        Assert.True(_log.Has(LogLevel.Error, "truncated or corrupt"));
    }

    [Fact]
    public void Assets_load_asynchronously_one_or_all()
    {
        var bundle = Bundle.LoadFromMemory(BundleContainerTests.SampleBundle())!;
        var one = bundle.LoadAssetAsync("dot.png", typeof(Texture2D));
        var all = bundle.LoadAllAssetsAsync();
        // An absent name must not leave the request pending: it has to finish with a null asset,
        // or StepUntilDone would fail.
        var none = bundle.LoadAssetAsync("absent", typeof(EngineObject));
        StepUntilDone(one, all, none);

        var texture = Assert.IsType<Texture2D>(one.Asset);
        Assert.Equal(2, texture.Width);
        Assert.Equal(3, all.AllAssets.Length);
        // The sample holds text, texture and sprite in that order, so index 1 is the texture. It
        // must be the same object that the single load returned, not a second decoding.
        Assert.Same(texture, all.AllAssets[1]);
        Assert.Null(none.Asset);
    }
}
