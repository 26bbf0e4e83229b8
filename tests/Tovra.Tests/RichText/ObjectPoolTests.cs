/*
 * Checks ObjectPool's reuse order, its counters and its report of a repeated release, using an
 * Item that counts the callbacks run on it.
 */
using Tovra.Host.UI.Text;
using Tovra.Platform.Engine;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.RichText;

public sealed class ObjectPoolTests : EngineTestBase
{
    private sealed class Item
    {
        public int Gets;
        public int Releases;
    }

    [Fact]
    public void Objects_are_reused_last_in_first_out_and_counted_when_created()
    {
        var pool = new ObjectPool<Item>(i => i.Gets++, i => i.Releases++);
        var a = pool.Get();
        var b = pool.Get();

        pool.Release(a);
        pool.Release(b);

        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        // CountAll counts creations, so the two reuses leave it at 2.
        Assert.Equal(2, pool.CountAll);
        Assert.Equal((2, 1), (a.Gets, a.Releases));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The second release is logged as an error, but the callback still runs and the object is
    /// stored again, so CountInactive is 2 for one object. The message text is pinned word for
    /// word.
    /// </summary>
    [Fact]
    public void Returning_the_object_returned_last_is_reported_and_still_accepted()
    {
        var pool = new ObjectPool<Item>(actionOnRelease: i => i.Releases++);
        var a = pool.Get();
        pool.Release(a);

        pool.Release(a);

        Assert.Equal(ObjectPool<Item>.DoubleReleaseMessage, Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Error).Text);
        Assert.Equal((2, 2), (a.Releases, pool.CountInactive));
        Assert.Equal("Internal error. Trying to destroy object that is already released to pool.", ObjectPool<Item>.DoubleReleaseMessage);
    }
}
