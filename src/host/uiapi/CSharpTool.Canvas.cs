using Tovra.Host.UI.Components;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// Canvases, renderer sorting orders, render queues, the layering components and the return of UI elements to the shared default material.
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

    /// <summary>Has <see cref="EffectLayer"/> lift the renderers of the object's subtree to its canvas's order and queue.</summary>
    public static void SetSortingOrder(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            SetSortingOrder(node);
    }

    public static void SetSortingOrder(Node trans)
    {
        if (Present(trans))
            EffectLayer.SetSortingOrder(trans);
    }

    /// <summary>
    /// Sets the render queue of the meshes of the subtree to their sorting order + <paramref name="offset"/>, and of
    /// its particle systems to their sorting order alone; renderers with a <see cref="SetEffectLayer"/> keep theirs.
    /// </summary>
    public static void ModifySortingOrder(Node trans, int offset)
    {
        if (!Present(trans))
            return;
        var meshes = Scratch<MeshRenderer>.Take();
        trans.SceneObject.GetComponentsInChildren(true, meshes);
        foreach (var mesh in meshes)
        {
            if (mesh.GetComponent<SetEffectLayer>() is null)
                ModifyMateral(mesh, mesh.SortingOrder + offset);
        }
        Scratch<MeshRenderer>.Return(meshes);
        var systems = Scratch<ParticleSystem>.Take();
        trans.SceneObject.GetComponentsInChildren(true, systems);
        foreach (var system in systems)
        {
            if (system.GetComponent<SetEffectLayer>() is null && system.Renderer is { } renderer)
                ModifyMateral(renderer, renderer.SortingOrder);
        }
        Scratch<ParticleSystem>.Return(systems);
    }

    /// <summary>Has the object's layering component apply itself again: type 3 <see cref="SetEffectLayer"/>, type 2 <see cref="SetUiLayer"/>.</summary>
    public static void UpdateLayerByArgs(SceneObject obj, int type)
    {
        if (Resolve(obj, out var node))
            UpdateLayerByArgs(node, type);
    }

    public static void UpdateLayerByArgs(Node trans, int type)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        switch (type)
        {
            case 3:
                owner.GetComponent<SetEffectLayer>()?.ApplyLayer();
                break;
            case 2:
                owner.GetComponent<SetUiLayer>()?.ApplyLayer();
                break;
        }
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
