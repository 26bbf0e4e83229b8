using System.Numerics;
using System.Text.Json;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets.Templates;

/// <summary>
/// Applies a template object's "node" ("position", "rotation", "scale") or "rect" ("anchorMin", "anchorMax",
/// "pivot", "anchoredPosition", "sizeDelta", "rotation", "scale") values. A rotation is three angles in degrees
/// (applied z, x, y as yaw-pitch-roll) or a quaternion [x, y, z, w].
/// </summary>
public static class TemplateNodeValues
{
    /// <summary>Reads the values without applying them, so a load can refuse what a build would.</summary>
    /// <exception cref="TemplateException">A value is unknown or malformed.</exception>
    public static void Check(string file, TemplateObject o) => Apply(file, o, null);

    /// <summary>Applies the values to <paramref name="node"/>; with none, only reads them.</summary>
    /// <exception cref="TemplateException">A value is unknown or malformed.</exception>
    public static void Apply(string file, TemplateObject o, Node? node)
    {
        if (o.Node is not { } values)
            return;
        var rect = node as RectNode;
        var rectOrder = new List<(string Key, JsonElement Value)>();
        foreach (var property in values.EnumerateObject())
        {
            try
            {
                switch (property.Name)
                {
                    case "position" when !o.IsRect:
                        var position = Vector3Of(property.Value);
                        node?.LocalPosition = position;
                        break;
                    case "rotation":
                        var rotation = RotationOf(property.Value);
                        node?.LocalRotation = rotation;
                        break;
                    case "scale":
                        var scale = Vector3Of(property.Value);
                        node?.LocalScale = scale;
                        break;
                    case "anchorMin" or "anchorMax" or "pivot" or "sizeDelta" or "anchoredPosition" when node is null ? o.IsRect : rect is not null:
                        rectOrder.Add((property.Name, property.Value));
                        break;
                    default:
                        throw new InvalidDataException("unknown " + (o.IsRect ? "rect" : "node") + " field");
                }
            }
            catch (InvalidDataException e)
            {
                throw new TemplateException(file, o.DisplayPath, property.Name, e.Message);
            }
        }
        // Anchors and pivot first, so the position and size are taken against the final anchors.
        foreach (var (key, value) in rectOrder.OrderBy(p => Array.IndexOf(RectOrder, p.Key)))
        {
            var v = Vector2Of(value, file, o, key);
            switch (key)
            {
                case "anchorMin": rect?.AnchorMin = v; break;
                case "anchorMax": rect?.AnchorMax = v; break;
                case "pivot": rect?.Pivot = v; break;
                case "sizeDelta": rect?.SizeDelta = v; break;
                default: rect?.AnchoredPosition = v; break;
            }
        }
    }

    private static readonly string[] RectOrder = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition"];

    private static Vector2 Vector2Of(JsonElement value, string file, TemplateObject o, string key)
    {
        var n = Numbers(value);
        return n.Length == 2 ? new Vector2(n[0], n[1]) : throw new TemplateException(file, o.DisplayPath, key, "expected [x, y]");
    }

    private static Vector3 Vector3Of(JsonElement value)
    {
        var n = Numbers(value);
        return n.Length is 2 or 3 ? new Vector3(n[0], n[1], n.Length == 3 ? n[2] : 0f) : throw new InvalidDataException("expected [x, y, z]");
    }

    private static Quaternion RotationOf(JsonElement value)
    {
        var n = Numbers(value);
        const float degrees = MathF.PI / 180f;
        return n.Length switch
        {
            3 => Quaternion.CreateFromYawPitchRoll(n[1] * degrees, n[0] * degrees, n[2] * degrees),
            4 => Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3])),
            _ => throw new InvalidDataException("expected three angles or a quaternion [x, y, z, w]"),
        };
    }

    private static float[] Numbers(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw new InvalidDataException("expected an array of numbers");
        var numbers = value.EnumerateArray().Select(v => (float)v.GetDouble()).ToArray();
        return numbers.All(float.IsFinite) ? numbers : throw new InvalidDataException("the numbers are out of range");
    }
}
