using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// A scene-object tree description, checked against the registered component types when loaded;
/// every <see cref="Instantiate"/> builds a fresh tree of live objects.
/// </summary>
public sealed class Template : EngineObject
{
    /// <exception cref="TemplateException">A component type or field is unknown.</exception>
    public Template(string name, TemplateDocument document)
    {
        Name = name;
        TemplateChecker.Check(document);
        Document = document;
    }

    public TemplateDocument Document { get; }

    /// <summary>A new instance under <paramref name="parent"/>; null, with the reason logged, when it cannot be built.</summary>
    public SceneObject? Instantiate(Node? parent = null)
    {
        try
        {
            return TemplateInstantiator.Build(this, parent);
        }
        catch (TemplateException e)
        {
            Log.Error("the template cannot be instantiated: " + e.Message);
            return null;
        }
    }
}
