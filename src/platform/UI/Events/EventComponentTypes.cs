using Tovra.Platform.Assets.Templates;

namespace Tovra.Platform.UI.Events;

/// <summary>Makes the event components writable in templates under their type names.</summary>
public static class EventComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register<EventTrigger>();
        ComponentTypes.Register<PolygonCollider>();
    }
}
