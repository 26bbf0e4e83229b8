/*
 * Answers the engine's requests for sprite atlases by opening the atlas bundle synchronously, and
 * loads shaders from one bundle with a fixed name. OnAtlasRequested is the event handler and
 * passes the work to _DoLoadSpriteAtlas.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Host.Resources;

// Sprite atlases the engine asks for by name, and the shared shader bundle.
public partial class ResMgr
{
    internal const string ShaderAbName = "shaders";

    internal void OnAtlasRequested(string atlas, Action<SpriteAtlas> give)
    {
        if (UsesLooseEditorAssets) return;
        _DoLoadSpriteAtlas(atlas, give);
    }

    internal void _DoLoadSpriteAtlas(string atlas, Action<SpriteAtlas> give)
    {
        var abName = GetAtlasAbName(atlas);
        if (!TryGetAb(abName, true, out var bundle))
        {
            var src = GetSrcFilePath(abName, ResType.common, out var fromUpdate);
            bundle = _DoCreateAb(src, abName, fromUpdate);
            AddAb(abName, bundle, false, 1, "异步加载依赖", atlas);
        }
        var found = bundle?.LoadAsset<SpriteAtlas>(atlas);
        if (found == null)
        {
            Log.Error("ResMgr 加载图集失败，图集名 = " + atlas + ", 包 = " + abName);
            // give is not called on failure; the log line is the only sign.
            return;
        }
        give(found);
    }

    /// <summary>
    /// "Common" becomes "ui_atlas_common.spriteatlas", which is then hashed if hashing is on, plus
    /// ".ab".
    /// </summary>
    internal static string GetAtlasAbName(string atlas) => BaseUtil.ToAbFileName("UI/Atlas/" + atlas + ".spriteatlas");

    public Shader? GetShader(string shader, bool release) =>
        DoLoadAny(ShaderAbName, shader, typeof(Shader), ResType.shader, release) as Shader;
}
