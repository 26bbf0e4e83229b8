using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>Tweens of a material's colour property (its main colour unless named); each has the material as its
/// target. Every element drawn with the material changes with it.</summary>
public static class MaterialTweens
{
    /// <summary>The property a material's main colour is kept in.</summary>
    public const string MainColor = "_Color";

    public static ColorTween TweenColor(this Material material, Color endValue, float duration, string property = MainColor) =>
        NodeTweens.Targeting(new ColorTween(() => material.GetColor(property), value => material.SetColor(property, value), endValue, duration), material);

    /// <summary>Fades the alpha alone; red, green and blue are left as they are at every step.</summary>
    public static FloatTween TweenAlpha(this Material material, float endAlpha, float duration, string property = MainColor) =>
        Tweening.Float(material, m => m.GetColor(property).A, (m, alpha) =>
        {
            var color = m.GetColor(property);
            color.A = alpha;
            m.SetColor(property, color);
        }, endAlpha, duration);
}
