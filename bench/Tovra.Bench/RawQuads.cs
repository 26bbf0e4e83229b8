using Raylib_cs;
using Tovra.Platform.UI;
using Texture2D = Tovra.Platform.Assets.Texture2D;

namespace Tovra.Bench;

/// <summary>The window floors' drawing: screen-space UI vertices sent straight through rlgl, as raylib's own quads.</summary>
public static class RawQuads
{
    /// <summary>Draws <paramref name="count"/> vertices from <paramref name="first"/> as quads with one texture.</summary>
    public static void Draw(UiVertex[] vertices, int first, int count, uint textureId, int screenHeight)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(0x0007);
        for (int v = first; v < first + count; v++)
        {
            ref readonly var vertex = ref vertices[v];
            Rlgl.Color4ub(vertex.Color.R, vertex.Color.G, vertex.Color.B, vertex.Color.A);
            Rlgl.TexCoord2f(vertex.Uv0.X, 1f - vertex.Uv0.Y);
            Rlgl.Vertex2f(vertex.Position.X, screenHeight - vertex.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static unsafe uint UploadTexture(Texture2D texture)
    {
        fixed (byte* pixels = texture.Pixels)
            return Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
    }
}
