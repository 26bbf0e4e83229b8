namespace Tovra.Platform.UI.Events;

/// <summary>
/// A component that decides for its whole subtree whether graphics there can be hit at all (a canvas group).
/// The nearest groups above a graphic are asked in turn, up to and including the first that ignores the
/// groups above it.
/// </summary>
public interface ICastGroup
{
    bool BlocksCasts { get; }

    bool IgnoreParentGroups { get; }
}
