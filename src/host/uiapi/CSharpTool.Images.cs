using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// Images and sprite atlases.
public static partial class CSharpTool
{
    internal const string ImageMissing = "Image组件找不到";

    /// <summary>Replaces the atlases of the sprite lookup by the table's elements 1..n, in order.</summary>
    /// <exception cref="ArgumentException">An element is not a sprite atlas (nothing is replaced).</exception>
    public static void SetSpriteAtlas(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var items = table.ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not SpriteAtlas)
                throw new ArgumentException("CSharpTool.SetSpriteAtlas: element " + (i + 1) + " of the table is not a sprite atlas");
        }
        spriteAtlas.Clear();
        foreach (var atlas in items)
            spriteAtlas.Add((SpriteAtlas)atlas!);
    }

    /// <summary>The first sprite of that name among the registered atlases, asked in order; nil when none has it.</summary>
    internal static Sprite? FindSprite(string spriteName)
    {
        foreach (var atlas in spriteAtlas)
        {
            if (atlas && atlas.GetSprite(spriteName) is { } sprite)
                return sprite;
        }
        return null;
    }

    /// <summary>
    /// Shows <paramref name="sp"/> on the image. With <paramref name="enabledWhenNull"/> a sprite also enables the
    /// image and a nil one disables it (keeping the old sprite); without it a nil sprite changes nothing.
    /// </summary>
    public static void SetImage(SceneObject obj, Sprite? sp, bool enabledWhenNull)
    {
        if (Resolve(obj, out var node))
            SetImage(node, sp, enabledWhenNull);
    }

    public static void SetImage(Node trans, Sprite? sp, bool enabledWhenNull)
    {
        if (!TryGet<Image>(trans, ImageMissing, out var image))
            return;
        if (sp)
        {
            if (enabledWhenNull)
                image.Enabled = true;
            image.Sprite = sp;
        }
        else if (enabledWhenNull)
        {
            image.Enabled = false;
        }
    }

    /// <summary><see cref="SetImage(Node, Sprite, bool)"/> with the atlas's sprite of that name; unguarded as to the atlas.</summary>
    public static void SetImage2(SceneObject obj, SpriteAtlas atlas, string spriteName, bool enabledWhenNull) =>
        SetImage(obj, SpriteOf(atlas, spriteName), enabledWhenNull);

    public static void SetImage2(Node trans, SpriteAtlas atlas, string spriteName, bool enabledWhenNull) =>
        SetImage(trans, SpriteOf(atlas, spriteName), enabledWhenNull);

    static Sprite? SpriteOf(SpriteAtlas atlas, string spriteName) =>
        Required(atlas, nameof(SetImage2), "atlas").GetSprite(spriteName);

    /// <summary>Sets the raycast flag of the object's own text, image and raw image, or with <paramref name="all"/> of every one in the subtree.</summary>
    public static void SetRaycastTarget(SceneObject obj, bool on, bool all)
    {
        if (Resolve(obj, out var node))
            SetRaycastTarget(node, on, all);
    }

    public static void SetRaycastTarget(Node trans, bool on, bool all)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        if (all)
        {
            SetRaycastInSubtree<TextElement>(owner, on);
            SetRaycastInSubtree<Image>(owner, on);
            SetRaycastInSubtree<RawImage>(owner, on);
            return;
        }
        SetRaycast(owner.GetComponent<TextElement>(), on);
        SetRaycast(owner.GetComponent<Image>(), on);
        SetRaycast(owner.GetComponent<RawImage>(), on);
    }

    static void SetRaycast(Graphic? graphic, bool on)
    {
        if (graphic is not null)
            graphic.RaycastTarget = on;
    }

    static void SetRaycastInSubtree<T>(SceneObject owner, bool on) where T : Graphic
    {
        var graphics = Scratch<T>.Take();
        owner.GetComponentsInChildren(true, graphics);
        foreach (var graphic in graphics)
            graphic.RaycastTarget = on;
        Scratch<T>.Return(graphics);
    }
}
