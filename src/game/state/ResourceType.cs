using System.Numerics;
using Korvel.Framework;

namespace Game;

public enum ResourceType
{
    Coin = 0,
    Gem = 1,
    Point = 2,
}

/// <summary>Fly <see cref="count"/> of a resource from a screen position into its counter. Posted after the resource was added.</summary>
public sealed class EventResourceSpreadStart : IEvent
{
    public readonly int count;
    public readonly Vector3 startPosition;
    public readonly ResourceType resourceType;

    public EventResourceSpreadStart(int count, Vector3 startPosition, ResourceType resourceType)
    {
        this.count = count;
        this.startPosition = startPosition;
        this.resourceType = resourceType;
    }
}
