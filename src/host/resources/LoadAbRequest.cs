using Tovra.Platform.Bundles;
using Tovra.Platform.Lua;

namespace Tovra.Host.Resources;

/// <summary>Told when a bundle a load waits for is open (or failed: the bundle is then null).</summary>
public delegate void LoadCallback(string abName, Bundle? bundle);

/// <summary>One asynchronous request waiting on a main bundle.</summary>
public readonly record struct LoadAbRequest(
    string abName, string assetName, Type assetType, LuaFunction? luaFunc, LoadCallback? csFunc, bool loadAsset);
