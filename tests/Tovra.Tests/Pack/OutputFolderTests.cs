/*
 * Checks which output folders the pack command accepts, running it against a temporary game source
 * tree. One theory names folders whose replacement would destroy data, and unusable arguments, and
 * expects one error line and an unchanged tree; a second test walks through the folders that may
 * be replaced. The third holds one pack in its progress callback to prove that another into the
 * same folder is turned away.
 */
using Tovra.Pack;

namespace Tovra.Tests.Pack;

/// <summary>Pack replaces OUT whole, so it must refuse every OUT whose replacement would lose data.</summary>
public sealed class OutputFolderTests : IDisposable
{
    private readonly GameSource _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Source, output and the one expected error line. The braces stand for paths that are known
    /// only once the temporary tree exists; Expand fills them in. In the link row the message names
    /// the source folder, not the link that was passed.
    /// </summary>
    public static TheoryData<string, string, string> RefusedCalls => new()
    {
        { "{src}", "{src}", "pack: {src}: OUT is the source folder itself; name a folder of its own for the packaged tree" },
        { "{src}", "{root}", "pack: {root}: OUT contains the source folder {src}, which packing would delete" },
        { "{src}", "/", "pack: /: OUT contains the source folder {src}, which packing would delete" },
        { "{src}", "{src}/Reses/out", "pack: {src}/Reses/out: OUT lies inside the source folder {src}; name a folder outside it" },
        { "{src}", "{root}/link-to-src", "pack: {src}: OUT is the source folder itself; name a folder of its own for the packaged tree" },
        { "{src}", "{root}/notes", "pack: {root}/notes: the folder holds files and is no packaged tree written by this tool (it has no .tovra-pack); pack replaces OUT whole, so name a new or empty folder" },
        { "{src}", "{root}/notes/todo.txt", "pack: {root}/notes/todo.txt: OUT is a file; name a folder for the packaged tree" },
        { "", "{out}", "pack: no source folder is named (SRC is empty)" },
        { "{src}", "", "pack: no output folder is named (OUT is empty)" },
        { "{src}", "  ", "pack: no output folder is named (OUT is empty)" },
        { "{root}/missing", "{out}", "pack: {root}/missing: the source folder does not exist" },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void A_folder_whose_replacement_would_lose_data_is_refused_and_left_as_it_was(string source, string output, string line)
    {
        // The path is relative to src, so the dots put notes beside it, directly under the root.
        _game.WriteBytes("../notes/todo.txt", [1, 2, 3]);
        Directory.CreateSymbolicLink(Path.Combine(_game.Root, "link-to-src"), _game.Src);
        // Taken of the whole root after the set-up, so a file added, lost or changed in src, in
        // notes or beside them shows.
        var before = GameSource.Snapshot(_game.Root);

        var (code, errors) = GameSource.Command(Expand(source), Expand(output));

        Assert.Equal(1, code);
        Assert.Equal([Expand(line)], errors);
        Assert.Equal(before, GameSource.Snapshot(_game.Root));
    }

    [Fact]
    public void An_empty_folder_a_tree_this_tool_wrote_and_one_written_before_the_marker_are_replaced()
    {
        Directory.CreateDirectory(_game.Out);
        Assert.Equal(0, GameSource.Command(_game.Src, _game.Out).Code);
        Assert.True(File.Exists(Path.Combine(_game.Out, PackagedTree.MarkerName)));
        Assert.Equal(0, GameSource.Command(_game.Src, _game.Out).Code);

        // A tree of the tool's earlier version: no marker, but its state file beside it and its manifest inside.
        File.Delete(Path.Combine(_game.Out, PackagedTree.MarkerName));
        Assert.Equal(0, GameSource.Command(_game.Src, _game.Out).Code);

        // The run above wrote a new marker, so it is deleted again. With the state file gone too,
        // the manifest inside is not enough, and the folder is refused.
        File.Delete(Path.Combine(_game.Out, PackagedTree.MarkerName));
        File.Delete(PackState.PathFor(_game.Out));
        Assert.Equal(1, GameSource.Command(_game.Src, _game.Out).Code);
    }

    [Fact]
    public async Task A_second_pack_into_the_same_folder_while_one_runs_is_refused_and_the_first_completes()
    {
        var first = _game.Pack();
        File.AppendAllText(_game.PathOf("Lua/LuaMain.lua"), "\n-- changed");
        var holding = new HoldingProgress();
        var running = Task.Run(() => _game.Pack(holding));
        // Without this wait the command below could take the lock first, and the wrong run would
        // be refused.
        Assert.True(holding.Reached.Wait(TimeSpan.FromSeconds(20)));

        var (code, errors) = GameSource.Command(_game.Src, _game.Out);
        // Released before the assertions, so that a failing one doesn't leave the run waiting.
        holding.Release.Set();
        var report = await running.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, code);
        Assert.Equal([$"pack: {_game.Out}: another pack is writing this folder now (it holds out.pack-lock); run again when it has finished"], errors);
        Assert.Equal(first.Built.Count, report.Built.Count + report.Kept.Count);
        // The marker is left out since the report doesn't count it among the outputs.
        Assert.Equal(first.Built.Order(), GameSource.Snapshot(_game.Out).Keys.Where(k => k != PackagedTree.MarkerName).Order());
        // Apart from state and lock files, only out itself may remain under a name starting with
        // out: no half-built folder.
        Assert.Equal([Path.GetFileName(_game.Out)], Directory.EnumerateFileSystemEntries(_game.Root, "out*", SearchOption.TopDirectoryOnly)
            .Select(Path.GetFileName).Where(n => n is not null && !n.EndsWith(".json", StringComparison.Ordinal) && !n.EndsWith(".pack-lock", StringComparison.Ordinal)));
    }

    private string Expand(string text) =>
        text.Replace("{src}", _game.Src).Replace("{root}", _game.Root).Replace("{out}", _game.Out);

    /// <summary>Stops the run at its first output until released.</summary>
    private sealed class HoldingProgress : IPackProgress
    {
        public ManualResetEventSlim Reached { get; } = new();
        public ManualResetEventSlim Release { get; } = new();

        /// <summary>
        /// Both events stay set once signalled, so after Release later steps pass straight through.
        /// The time limit lets the run go on even if the test never releases it.
        /// </summary>
        public void Step(int done, int total, string output, bool built)
        {
            Reached.Set();
            Release.Wait(TimeSpan.FromSeconds(20));
        }

        public void Finish(PackReport report)
        {
        }
    }
}
