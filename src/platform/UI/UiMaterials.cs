using Tovra.Platform.Assets;

namespace Tovra.Platform.UI;

/// <summary>The material every graphic without one of its own draws with, shared by all of them.</summary>
public static class UiMaterials
{
    public const string DefaultMaterialName = "Default UI Material";
    public const string DefaultShaderName = "UI/Default";

    /// <summary>The queue of transparent geometry, where UI draws.</summary>
    public const int TransparentQueue = 3000;

    static Material? _default;

    public static Material Default => _default is { } material && material ? material : _default = Create();

    static Material Create() => new(DefaultMaterialName, DefaultShaderName, TransparentQueue);
}
