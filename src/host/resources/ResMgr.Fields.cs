using Tovra.Host.App;

namespace Tovra.Host.Resources;

/// <summary>The fixed directory and file names of the storage layout, and the run-mode switches.</summary>
public partial class ResMgr
{
    public const string updateDir = "update";
    public const string abFileDir = "data";
    public const string mainAbFileName = "data";
    public const string dataListFileName = "datalist.bytes";
    public const string resDir = "Reses";
    public const string editResRootPath = "_resRoot/";
    public const string editResDataPath = editResRootPath + abFileDir + "/";

    /// <summary>The bridge's own scripts inside the development project's Lua root.</summary>
    public const string BridgeScriptDirectory = "Bridge/";

    public static string luaRootPath => HostPlatform.DataDirectory + "/Code/Lua/";
    public static string luaSrcPath => luaRootPath;
    public static string toLuaPath => luaRootPath + BridgeScriptDirectory;

    public static bool useEditorRes = true;
    public static bool useLuaCode = true;
    public static bool useUpdateRes = true;
}
