/*
 * Checks the glyph atlas behind TextFont, fallback faces and the refusal of bad font data. The
 * atlas tests populate a TextGenerator and then look up the texture at the vertices' coordinates
 * through AlphaAt.
 */
using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

public class GlyphAtlasTests
{
    private static byte AlphaAt(TextFont font, System.Numerics.Vector2 uv)
    {
        var texture = font.Atlas.Texture;
        int x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        // V runs upwards while pixel rows run downwards, hence 1 - V. The clamp keeps a coordinate
        // of exactly 1 inside the texture, and the + 3 below picks alpha from four bytes per
        // pixel.
        int y = Math.Clamp((int)((1f - uv.Y) * texture.Height), 0, texture.Height - 1);
        return texture.Pixels[(y * texture.Width + x) * 4 + 3];
    }

    [Fact]
    public void GrowingTheAtlasKeepsTheTextureCoordinatesOfEarlierGlyphsRight()
    {
        var font = TestFonts.NewFont();
        int rebuilt = 0;
        font.TextureRebuilt += _ => rebuilt++;
        var generator = new TextGenerator();
        // enough distinct large ideographs that the atlas must grow while this one population runs
        var text = new string(Enumerable.Range(0x4E00, 120).Select(c => (char)c).ToArray());
        var settings = TestFonts.Settings(font, 0f, 0f, 72);
        var initial = font.Atlas.Texture;

        Assert.True(generator.Populate(text, settings));

        Assert.True(font.Atlas.Texture.Height > GlyphAtlas.InitialSize);
        Assert.True(initial.IsDestroyed, "the outgrown texture is given up, so its GPU copy can go");
        Assert.True(rebuilt > 0);
        // The first glyph was placed before the atlas grew, so its coordinates are wrong unless
        // they are adjusted to the new height. Vertices 0 and 2 are opposite corners, and their
        // mean is the middle of the glyph.
        var first = generator.Vertices.Slice(0, 4);
        var centre = (first[0].Uv0 + first[2].Uv0) / 2;
        Assert.True(AlphaAt(font, centre) > 0, "the first glyph's quad still samples its bitmap");
    }

    [Fact]
    public void DegenerateQuadsSampleATransparentTexel()
    {
        var font = TestFonts.NewFont();
        var generator = new TextGenerator();
        Assert.True(generator.Populate("a b", TestFonts.Settings(font)));

        // Vertex 4 starts the quad of the space, which has no bitmap and must not pick up a
        // neighbour's pixels.
        Assert.Equal(0, AlphaAt(font, generator.Vertices[4].Uv0));
    }

    [Fact]
    public void FallbackFacesSupplyCharactersTheFontLacks()
    {
        var latin = FontFace.LoadFile(TestFonts.MicroHeiPath, 1);
        var font = new TextFont("chain", latin, fallbacks: [TestFonts.MicroHei]);

        Assert.True(font.TryGetGlyph('中', 20, FontStyle.Normal, out var glyph));
        Assert.True(glyph.Width > 0);
        // U+10FFFD is a private use code point that neither face supplies, so the lookup reports
        // failure once the fallbacks are used up.
        Assert.False(font.TryGetGlyph(0x10FFFD, 20, FontStyle.Normal, out _));
    }

    [Theory]
    [InlineData(new byte[0], 0)]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }, 0)]
    public void BytesThatHoldNoFontAreRefused(byte[] bytes, int face)
    {
        Assert.Throws<InvalidDataException>(() => FontFace.Load("broken", bytes, face));
    }

    [Fact]
    public void AFaceIndexBeyondTheCollectionIsRefused()
    {
        var bytes = File.ReadAllBytes(TestFonts.MicroHeiPath);

        Assert.Throws<InvalidDataException>(() => FontFace.Load("microhei", bytes, 7));
    }
}
