using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// Material properties and the blurred-background flag of windows.
public static partial class CSharpTool
{
    const string GraphicMissing = "Graphic对象是空";
    const string MaterialMissing = "material对象是空";
    const string VectorParam = "Vector";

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
