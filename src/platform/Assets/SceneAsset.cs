using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// A scene description kept in a bundle. While its bundle is open the engine can load the scene by name:
/// the resource path ("Scenes/Battle.scene"), its file name ("Battle.scene") or the bare name ("Battle").
/// </summary>
public sealed class SceneAsset : EngineObject
{
    public const string Extension = ".scene";

    /// <exception cref="TemplateException">A component type or field is unknown.</exception>
    public SceneAsset(string name, TemplateDocument document)
    {
        TemplateChecker.Check(document);
        Name = name;
        Document = document;
    }

    public TemplateDocument Document { get; }

    /// <summary>A scene builder for the engine (<c>Scenes.AddBuilder</c>): builds the named scene from the open bundle
    /// holding it; a scene that cannot be built is logged and not loaded.</summary>
    public static bool Build(string name, Scene scene)
    {
        var fileName = TemplateReference.AssetNameOf(name);
        foreach (var bundle in Bundle.AllOpen)
        {
            var asset = bundle.LoadAsset<SceneAsset>(fileName) ?? bundle.LoadAsset<SceneAsset>(fileName + Extension);
            if (asset is null)
                continue;
            try
            {
                TemplateInstantiator.BuildScene(asset.Document);
                return true;
            }
            catch (TemplateException e)
            {
                Log.Error("the scene " + name + " cannot be built: " + e.Message);
                return false;
            }
        }
        return false;
    }
}
