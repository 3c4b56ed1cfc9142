using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// A wallet change on the global event bus: the resource id (a <see cref="ResourceType"/> value, or an item id) and an
/// amount (0 for wealth and play resources, whose listeners read the current value). Main thread.
/// </summary>
public struct ChangeResource
{
    private static ChangeResource e;

    public int resourceType;

    public long resource;

    public static void Trigger(int resourceType, long resource)
    {
        e.resourceType = resourceType;
        e.resource = resource;
        EventBus.Raise(e);
    }

    public static void Trigger(ResourceType resourceType, long resource) => Trigger((int)resourceType, resource);

    /// <summary>Raises the event for a resource named in any letter case; nothing for an empty or unknown name.</summary>
    public static void Trigger(string? resourceTypeStr, long resource)
    {
        if (string.IsNullOrEmpty(resourceTypeStr) || int.TryParse(resourceTypeStr, out _))
        {
            return;
        }

        if (Enum.TryParse<ResourceType>(resourceTypeStr, true, out var type) && Enum.IsDefined(type))
        {
            Trigger(type, resource);
        }
    }
}
