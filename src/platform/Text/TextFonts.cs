using System.Runtime.CompilerServices;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>The fonts of font assets, each read once per combination of regular, bold and italic assets.</summary>
public static class TextFonts
{
    private static readonly ConditionalWeakTable<Font, List<Variant>> ByRegular = new();

    /// <summary>The font, or null (with an error logged once) when an asset holds no readable font.</summary>
    public static TextFont? Of(Font regular, Font? bold = null, Font? italic = null, Font? boldItalic = null)
    {
        var variants = ByRegular.GetOrCreateValue(regular);
        foreach (var variant in variants)
            if (ReferenceEquals(variant.Bold, bold) && ReferenceEquals(variant.Italic, italic) && ReferenceEquals(variant.BoldItalic, boldItalic))
                return variant.Font;
        var font = Read(regular, bold, italic, boldItalic);
        variants.Add(new Variant(bold, italic, boldItalic, font));
        return font;
    }

    private static TextFont? Read(Font regular, Font? bold, Font? italic, Font? boldItalic)
    {
        try
        {
            return new TextFont(regular.Name, Face(regular)!, Face(bold), Face(italic), Face(boldItalic));
        }
        catch (InvalidDataException e)
        {
            Log.Error("the font " + regular.Name + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static FontFace? Face(Font? asset) => asset is null ? null : FontFace.Load(asset.Name, asset.Bytes);

    private sealed record Variant(Font? Bold, Font? Italic, Font? BoldItalic, TextFont? Font);
}
