using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Creatures;

/// <summary>On a follow bird's waypoint: the bird's flight in this room ends here, and this list runs.</summary>
public sealed class FollowBirdAreaChange : Component
{
    public EventList? on_leave_area;
}
