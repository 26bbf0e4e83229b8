/*
 * Publishes the manager as the shared instance, connects it to atlas requests and runs Init, then
 * undoes the first two on destruction.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

using Tovra.Host.App;

namespace Tovra.Host.Resources;

// Creation (start-up step 6) and destruction of the single resource manager.
public partial class ResMgr : Behaviour
{
    public static ResMgr? gInstance;

    public static ResMgr? Instance => gInstance;

    public ResMgr() => _existsObb = GameMgr.Instance?.ExistsObb() ?? false;

    protected override void Awake()
    {
        gInstance = this;
        SpriteAtlasRegistry.AtlasRequested += OnAtlasRequested;
        level2AbNames.Add(ShaderAbName);
        Init();
    }

    protected override void OnDestroy()
    {
        SpriteAtlasRegistry.AtlasRequested -= OnAtlasRequested;
        // Clears the instance only if it is still this one, so a newer manager stays registered.
        if (gInstance == this) gInstance = null;
    }
}
