using System.Numerics;

namespace Tovra.Host.UI.Text;

/// <summary>
/// One emoji placeholder of an <see cref="InlineText"/>'s output text: where its quad starts in the mesh, where the
/// emoji stood in the decoded input and which atlas corners it draws (shared with the emoji table, not copied).
/// </summary>
public sealed class SpriteTagInfo
{
    /// <summary>First vertex of the placeholder's quad: 4 × the tag's position in the output text.</summary>
    public int Index;

    /// <summary>Position of the emoji in the decoded input text.</summary>
    public int TextIndex;

    /// <summary>UTF-16 units of the emoji's key: 1, 2 or 4.</summary>
    public int SpriteLength;

    public int Id;
    public string? Tag;
    public Vector2 Size;
    public Vector3[]? Pos;

    /// <summary>The four atlas corners, top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[]? UVs;
}
