using System.Numerics;
using Engine.Core;

namespace Tavorine.Tests.Fixtures;

/// <summary>Counts the messages the grid sends a content by name.</summary>
public sealed class MessageProbe : Component
{
    public int bumps;
    public int bumpers;
    public int bumpActions;
    public Vector3 lastBumpAction;

    public void OnBump() => bumps++;

    public void OnBumper() => bumpers++;

    public void BumpAction(Vector3 direction)
    {
        bumpActions++;
        lastBumpAction = direction;
    }
}
