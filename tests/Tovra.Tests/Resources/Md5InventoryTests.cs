/*
 * Checks the frame-by-frame hashing of the update directory, which reports to a Lua callback.
 * LuaCalls records the arguments of each call while the test steps the world by hand, so the
 * number of calls can be tied to the number of frames.
 */
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class Md5InventoryTests : IDisposable
{
    private readonly ResourceWorld _world = new();
    private readonly LuaCalls _lua = new();

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Each_file_costs_one_frame_and_progress_stays_below_one_until_the_final_call()
    {
        Directory.CreateDirectory(_world.UpdateDir);
        // Each file holds its own name, so the expected hash is that of the name. Writing b before
        // a shows that the result is sorted.
        foreach (var name in new[] { "b.ab", "a.ab", "c.ab" }) File.WriteAllText(_world.UpdateDir + name, name);

        _world.Mgr.GetResMd5Info(_lua.Callback());

        Assert.Equal([[0.0]], _lua.Calls);
        _world.Frames(1);
        Assert.Equal([[0.0], [1.0 / 3]], _lua.Calls);
        _world.Frames(1);
        // With three files the calls come at the start and after each frame, and the third frame
        // brings the final one with the list, making four.
        Assert.Equal(3, _lua.Calls.Count);
        _world.Frames(1);
        var final = _lua.Calls[^1];
        Assert.Equal(1.0, final[0]);
        Assert.Equal(["a.ab|" + BaseUtil.md5("a.ab"), "b.ab|" + BaseUtil.md5("b.ab"), "c.ab|" + BaseUtil.md5("c.ab")], (string[])final[1]!);
        _world.Frames(2);
        Assert.Equal(4, _lua.Calls.Count);
    }

    [Fact]
    public void An_empty_update_directory_gives_the_final_call_at_once()
    {
        _world.Mgr.GetResMd5Info(_lua.Callback());

        // No frame has been stepped, so the call must have come from within GetResMd5Info.
        var call = Assert.Single(_lua.Calls);
        Assert.Equal(1.0, call[0]);
        Assert.Empty((string[])call[1]!);
    }
}
