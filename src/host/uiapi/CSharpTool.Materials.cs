using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// Material properties, particle masking, and the blur components and blurred-background flag of windows.
public static partial class CSharpTool
{
    const string GraphicMissing = "Graphic对象是空";
    const string MaterialMissing = "material对象是空";
    const string VectorParam = "Vector";
    const string ParticleMaskMissing = "obj没有ParticleMask这个组件";
    const string BluredScreenMissing = "没有组件StaticBluredScreen";
    const string ImageBlurMissing = "ImageBlurChange对象是空";
    const string ScrollBlurMaskMissing = "ScrollBlurMask";
    const string CameraMissing = "Camera对象是空";
    const string BlurEffectMissing = "blurEffect对象是空";

    /// <summary>The object's <see cref="ParticleMask"/> masks this node again; <paramref name="isCheck"/> keeps it tracking its area every frame.</summary>
    public static void ModifyShader(SceneObject obj, bool isCheck)
    {
        if (Resolve(obj, out var node))
            ModifyShader(node, isCheck);
    }

    public static void ModifyShader(Node trans, bool isCheck)
    {
        if (!TryGet<ParticleMask>(trans, ParticleMaskMissing, out var mask))
            return;
        mask.Refresh(trans);
        mask.isCheck = isCheck;
    }

    /// <summary>The nearest <see cref="ParticleMask"/> on or above the node masks it again; nothing without one.</summary>
    public static void ModifyCellShaderByParent(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            ModifyCellShaderByParent(node);
    }

    public static void ModifyCellShaderByParent(Node trans)
    {
        if (Present(trans) && trans.SceneObject.GetComponentInParent<ParticleMask>() is { } mask)
            mask.Refresh(trans);
    }

    /// <summary>The object's <see cref="StaticBluredScreen"/> captures the screen, or with <paramref name="open"/> clear releases it.</summary>
    public static void OpenBluredScreen(SceneObject obj, bool open)
    {
        if (Resolve(obj, out var node))
            OpenBluredScreen(node, open);
    }

    public static void OpenBluredScreen(Node trans, bool open)
    {
        if (!TryGet<StaticBluredScreen>(trans, BluredScreenMissing, out var screen))
            return;
        if (open)
            screen.Capture();
        else
            screen.Release();
    }

    public static void StartImageBlur(Node trans)
    {
        if (TryGet<ImageBlurChange>(trans, ImageBlurMissing, out var blur))
            blur.StartBlur();
    }

    public static void StartCancelImageBlur(Node trans)
    {
        if (TryGet<ImageBlurChange>(trans, ImageBlurMissing, out var blur))
            blur.StartCancelBlur();
    }

    /// <summary>The object's <see cref="ScrollBlurMask"/> writes its current rectangle into its materials.</summary>
    public static void UpdateMaskRectArea(Node trans)
    {
        if (TryGet<ScrollBlurMask>(trans, ScrollBlurMaskMissing, out var mask))
            mask.UpdateArea();
    }

    /// <summary>Enables the object's camera, then its <see cref="BlurEffect"/>.</summary>
    public static void ReBlurEffect(Node trans)
    {
        if (!TryGet<Camera>(trans, CameraMissing, out var camera))
            return;
        camera.Enabled = true;
        if (trans.SceneObject.GetComponent<BlurEffect>() is { } blur)
            blur.Enabled = true;
        else
            Log.Error(BlurEffectMissing);
    }

    /// <summary>Unguarded: whether the object's window wants a blurred background; false without script arguments.</summary>
    public static bool IsUseBlurBg(SceneObject obj) =>
        Required(obj, nameof(IsUseBlurBg), "obj").GetComponent<ScriptArgs>() is { useBlurBg: true };

    /// <summary>With <paramref name="type"/> "Vector", sets the vector property <paramref name="name"/> of the graphic's own material; other types do nothing.</summary>
    public static void SetMaterialParam(Node trans, string type, string name, object? args)
    {
        if (!TryGet<Graphic>(trans, GraphicMissing, out var graphic))
            return;
        if (graphic.Material is not { } material || !material)
        {
            Log.Error(MaterialMissing);
            return;
        }
        if (type == VectorParam)
            material.SetVector(name, ToVector4(args));
    }

    static Vector4 ToVector4(object? value) => value is LuaTable table && table["w"] is double w
        ? new Vector4(Coordinate(table, "x"), Coordinate(table, "y"), Coordinate(table, "z"), (float)w)
        : throw new ArgumentException("CSharpTool.SetMaterialParam: a \"Vector\" parameter takes a Vector4");

    static float Coordinate(LuaTable table, string name) => table[name] is double value ? (float)value : 0f;
}
