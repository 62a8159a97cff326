using System.Numerics;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>A point at the mean place of several objects (z 0), for a camera that keeps them all in view.</summary>
public sealed class FollowAvgPoint : Component
{
    public Transform[] positions = Array.Empty<Transform>();

    protected override void OnFrame()
    {
        float x = 0f, y = 0f;
        int n = 0;
        foreach (var t in positions)
        {
            if (!t.IsAlive()) continue;
            var p = t.Position;
            x += p.X;
            y += p.Y;
            n++;
        }
        // with nothing left to follow the point holds where it is
        if (n > 0) Transform.Position = new Vector3(x / n, y / n, 0f);
    }
}
