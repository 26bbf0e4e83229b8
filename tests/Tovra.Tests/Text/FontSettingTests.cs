/*
 * Checks that a font setting splits at colons, trims paths, skips blanks, and reads a trailing
 * number after # as face index, defaulting to 0.
 */
using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

public sealed class FontSettingTests
{
    [Theory]
    [InlineData("/a/x.ttf", "/a/x.ttf#0")]
    [InlineData("/a/x.ttc#2:/b/y.ttf", "/a/x.ttc#2|/b/y.ttf#0")]
    [InlineData(" /a/x.ttc#1 : : /b/y#z.ttf ", "/a/x.ttc#1|/b/y#z.ttf#0")]
    public void The_font_setting_lists_files_with_optional_face_indices(string setting, string expected) =>
        Assert.Equal(expected, string.Join("|", FontFallback.ParseSetting(setting).Select(f => f.Path + "#" + f.FaceIndex)));
}
