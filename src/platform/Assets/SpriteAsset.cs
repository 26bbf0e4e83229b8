using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// An emoji sheet: a texture of <see cref="Row"/> × <see cref="Column"/> pictures in groups, each group one emoji
/// (its <see cref="SpriteInforGroup.Tag"/>) with one picture, or several frames played at <see cref="Speed"/>.
/// </summary>
public sealed class SpriteAsset : EngineObject
{
    public SpriteAsset(string name) => Name = name;

    public int Id { get; set; }
    public bool IsStatic { get; set; } = true;
    public Texture2D? TexSource { get; set; }
    public int Row { get; set; }
    public int Column { get; set; }
    public float Speed { get; set; }
    public List<SpriteInforGroup> ListSpriteGroup { get; } = [];

    /// <exception cref="InvalidDataException">A rectangle or coordinate list has the wrong count of numbers.</exception>
    internal static SpriteAsset FromData(string name, SpriteAssetData data, Texture2D texture)
    {
        var asset = new SpriteAsset(name)
        {
            Id = data.Id,
            IsStatic = data.IsStatic,
            TexSource = texture,
            Row = data.Row,
            Column = data.Column,
            Speed = data.Speed,
        };
        foreach (var group in data.Groups)
        {
            var g = new SpriteInforGroup { Tag = group.Tag, Width = group.Width, Size = group.Size };
            foreach (var sprite in group.Sprites)
                g.ListSpriteInfor.Add(new SpriteInfor
                {
                    Id = sprite.Id,
                    Rect = RectOf(sprite.Rect, "rect"),
                    DrawTexCoord = RectOf(sprite.DrawTexCoord, "drawTexCoord"),
                    Uv = sprite.Uv.Select(PointOf).ToArray(),
                });
            asset.ListSpriteGroup.Add(g);
        }
        return asset;
    }

    private static Rect RectOf(float[] v, string field) => v.Length == 4
        ? new Rect(v[0], v[1], v[2], v[3])
        : throw new InvalidDataException("field \"" + field + "\" must be four numbers [x, y, w, h]");

    private static Vector2 PointOf(float[] v) => v.Length == 2
        ? new Vector2(v[0], v[1])
        : throw new InvalidDataException("field \"uv\" must be a list of [u, v] pairs");
}

/// <summary>One emoji of a sheet: its tag, its frames, and its width and size in the text.</summary>
public sealed class SpriteInforGroup
{
    public string Tag { get; set; } = "";
    public List<SpriteInfor> ListSpriteInfor { get; } = [];
    public float Width { get; set; }
    public float Size { get; set; }
}

/// <summary>One picture of a sheet: its place in pixels, in texture coordinates, and its corner coordinates.</summary>
public sealed class SpriteInfor
{
    public int Id { get; set; }
    public Rect Rect { get; set; }
    public Rect DrawTexCoord { get; set; }
    public Vector2[] Uv { get; set; } = [];
}

/// <summary>The packed form of a <see cref="SpriteAsset"/>; <see cref="Texture"/> names a texture of the same bundle.</summary>
public sealed record SpriteAssetData(string Texture, List<SpriteGroupData> Groups, int Id = 0, bool IsStatic = true, int Row = 0, int Column = 0, float Speed = 0f);

public sealed record SpriteGroupData(string Tag, List<SpriteInforData> Sprites, float Width = 1f, float Size = 0f);

/// <summary>A picture: <see cref="Rect"/> in pixels from the texture's bottom-left corner, <see cref="DrawTexCoord"/> the same in texture coordinates.</summary>
public sealed record SpriteInforData(int Id, float[] Rect, float[] DrawTexCoord, List<float[]> Uv);
