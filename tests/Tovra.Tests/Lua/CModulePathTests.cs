/*
 * Checks that a native module lying in the process's working directory is not picked up by
 * require. The constructor switches to a new temporary directory before it creates the Lua state,
 * so the state's search path is set up and used from there.
 */
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

/// <summary>Where <c>require</c> may find native C modules.</summary>
public sealed class CModulePathTests : IDisposable
{
    private readonly string _workingDirectory = Directory.CreateTempSubdirectory("tovra-cwd-").FullName;
    /// <summary>
    /// Read by the field initializer, before the constructor changes the process-wide current
    /// directory.
    /// </summary>
    private readonly string _previous = Environment.CurrentDirectory;
    private readonly LuaState _lua;

    public CModulePathTests()
    {
        Environment.CurrentDirectory = _workingDirectory;
        _lua = LuaTestState.Create();
    }

    public void Dispose()
    {
        _lua.Dispose();
        // The previous directory is restored before the temporary one is deleted, so the process
        // is not left standing in a removed directory.
        Environment.CurrentDirectory = _previous;
        Directory.Delete(_workingDirectory, true);
    }

    [Fact]
    public void Only_absolute_directories_remain_in_the_C_module_path()
    {
        var cpath = (string)_lua.Eval("return package.cpath")!;
        Assert.NotEmpty(cpath);
        // An empty or relative entry fails here as well.
        Assert.All(cpath.Split(';'), entry => Assert.StartsWith("/", entry));
    }

    [Fact]
    public void A_module_in_the_working_directory_is_not_loaded_as_native_code()
    {
        // Not a shared object: a loader that opened it would report it as an invalid ELF file.
        File.WriteAllText(Path.Combine(_workingDirectory, "planted.so"), "not native code");

        var result = _lua.DoString("return pcall(require, 'planted')");

        Assert.Equal(false, result[0]);
        var message = (string)result[1]!;
        Assert.Contains("module 'planted' not found", message);
        Assert.DoesNotContain("./planted.so", message);
    }
}
