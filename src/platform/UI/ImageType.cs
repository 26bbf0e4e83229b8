namespace Tovra.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Part of the sprite shown, from the fill origin, by the fill amount.</summary>
    Filled,
}

/// <summary>The direction a filled image grows in. Origin 0 is the left (horizontal) or bottom (vertical) edge, 1 the opposite one.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
