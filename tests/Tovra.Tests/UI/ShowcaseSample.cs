using System.Runtime.CompilerServices;
using System.Text.Json;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Bundles;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

/// <summary>
/// The demo's UI showcase template, loaded straight from the sample tree: every picture it names is put in a
/// bundle of its own (named by its resource path) the way the packer lays out a loose picture.
/// </summary>
internal sealed class ShowcaseSample : IDisposable
{
    public const string TemplatePath = "UI/Showcase.template";

    readonly List<Bundle> _bundles = [];
    readonly Func<string, string>? _previousNaming;

    public ShowcaseSample()
    {
        UiComponentTypes.Register();
        _previousNaming = AssetReferences.BundleNameOf;
        AssetReferences.BundleNameOf = path => path;
        var reses = Path.Combine(FindRepository(), "samples", "demo", "Reses");
        foreach (var picture in Directory.GetFiles(Path.Combine(reses, "UI", "Showcase"), "*.png"))
            _bundles.Add(PictureBundle(reses, picture));
        var file = Path.Combine(reses, "UI", "Showcase.template.json");
        Template = new Template("Showcase.template", TemplateDocument.ParseTemplate(TemplatePath, File.ReadAllBytes(file)));
    }

    public Template Template { get; }

    static Bundle PictureBundle(string reses, string file)
    {
        var resourcePath = Path.GetRelativePath(reses, file).Replace('\\', '/');
        var name = Path.GetFileName(file);
        var bytes = File.ReadAllBytes(file);
        var image = Texture2D.DecodeImage(bytes);
        float[]? border = null;
        var meta = file + ".sprite.json";
        if (File.Exists(meta))
            border = JsonDocument.Parse(File.ReadAllText(meta)).RootElement.GetProperty("border").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var writer = new BundleWriter(resourcePath);
        writer.AddAsset(name, AssetKind.Texture, bytes);
        writer.AddAsset(name, AssetKind.Sprite, AssetFormats.Write(new SpriteData(name, [0, 0, image.Width, image.Height], Border: border)));
        return Bundle.LoadFromMemory(writer.ToBytes()) ?? throw new InvalidOperationException("bundle not opened: " + resourcePath);
    }

    /// <summary>The repository, found from this source file (the build output may live anywhere).</summary>
    internal static string FindRepository([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    public void Dispose()
    {
        foreach (var bundle in _bundles)
            bundle.Unload(true);
        AssetReferences.BundleNameOf = _previousNaming;
    }
}
