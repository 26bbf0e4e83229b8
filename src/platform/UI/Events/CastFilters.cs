using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>Asks the cast groups and hit-test filters on a graphic's object and above it whether a point hits.</summary>
public static class CastFilters
{
    public static bool Accept(Graphic graphic, Vector2 screenPoint, Camera? camera)
    {
        bool groupsDecided = false;
        bool filtersDecided = false;
        for (var node = graphic.Node; node is not null && !(groupsDecided && filtersDecided); node = node.Parent)
        {
            var owner = node.SceneObject;
            bool stopAbove = false;
            for (int i = 0; i < owner.ComponentCount; i++)
            {
                var component = owner.GetComponentAt(i);
                if (component is Behaviour behaviour && !behaviour.IsActiveAndEnabled)
                    continue;
                if (component is ICastGroup group && !groupsDecided)
                {
                    if (!group.BlocksCasts)
                        return false;
                    groupsDecided = group.IgnoreParentGroups;
                }
                if (component is ICastFilter filter && !filtersDecided && !filter.IsCastLocationValid(screenPoint, camera))
                    return false;
                // A canvas with a sorting place of its own is a separate drawing: what is above it does not clip it,
                // though the cast groups above still hold for it.
                if (component is Canvas { OverrideSorting: true })
                    stopAbove = true;
            }
            filtersDecided |= stopAbove;
        }
        return true;
    }
}
