using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// Canvases, renderer sorting orders and the return of UI elements to the shared default material.
public static partial class CSharpTool
{
    const string NoCanvas = "画布都不存在";

    /// <summary>Makes the main camera the render camera of the object's canvas, when it has one.</summary>
    public static void InitCanvas(SceneObject obj)
    {
        if (Resolve(obj, out _) && obj.GetComponent<Canvas>() is { } canvas)
            canvas.WorldCamera = Camera.Main;
    }

    /// <summary>Makes the main camera the render camera of every canvas in the subtree.</summary>
    public static void InitCanvas2(SceneObject obj)
    {
        if (!Resolve(obj, out _))
            return;
        var canvases = Scratch<Canvas>.Take();
        obj.GetComponentsInChildren(true, canvases);
        var camera = Camera.Main;
        foreach (var canvas in canvases)
            canvas.WorldCamera = camera;
        Scratch<Canvas>.Return(canvases);
    }

    /// <summary>Unguarded: the match value of the object's canvas scaler, when it has one.</summary>
    public static void SetCanvasMatch(SceneObject obj, float v)
    {
        if (Required(obj, nameof(SetCanvasMatch), "obj").GetComponent<CanvasScaler>() is { } scaler)
            scaler.MatchWidthOrHeight = v;
    }

    /// <summary>Unguarded: the sorting order of the object's canvas.</summary>
    public static void CanvasSortOrder(SceneObject obj, int sortOrder)
    {
        var owner = Required(obj, nameof(CanvasSortOrder), "obj");
        var canvas = owner.GetComponent<Canvas>() ?? throw new ArgumentException("CSharpTool.CanvasSortOrder: '" + owner.Name + "' has no canvas");
        canvas.SortingOrder = sortOrder;
    }

    /// <summary>Puts every renderer of the subtree, inactive ones included, at the nearest canvas's sorting order + <paramref name="order"/>.</summary>
    public static void SetSortingOrder(Node trans, int order)
    {
        if (!Present(trans))
            return;
        if (trans.SceneObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            Log.Info(NoCanvas);
            return;
        }
        var renderers = Scratch<Renderer>.Take();
        trans.SceneObject.GetComponentsInChildren(true, renderers);
        foreach (var renderer in renderers)
            renderer.SortingOrder = canvas.SortingOrder + order;
        Scratch<Renderer>.Return(renderers);
    }

    /// <summary>
    /// Takes the material off images and texts whose material is a copy of the shared default UI material (it
    /// bears that name), so they draw with the shared one again: the object's own, or with
    /// <paramref name="includeChildren"/> every one of the subtree.
    /// </summary>
    public static void CleanUiMaterials(Node trans, bool includeChildren)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        if (!includeChildren)
        {
            CleanMaterial(owner.GetComponent<Image>());
            CleanMaterial(owner.GetComponent<TextElement>());
            return;
        }
        CleanSubtree<Image>(owner);
        CleanSubtree<TextElement>(owner);
    }

    static void CleanSubtree<T>(SceneObject owner) where T : Graphic
    {
        var graphics = Scratch<T>.Take();
        owner.GetComponentsInChildren(true, graphics);
        foreach (var graphic in graphics)
            CleanMaterial(graphic);
        Scratch<T>.Return(graphics);
    }

    static void CleanMaterial(Graphic? graphic)
    {
        if (graphic?.Material is { } material && material && material.Name == UiMaterials.DefaultMaterialName)
            graphic.Material = null;
    }
}
