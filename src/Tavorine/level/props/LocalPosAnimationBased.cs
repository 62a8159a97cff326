using System.Numerics;
using Engine.Core;

namespace Tavorine.Level.Props;

/// <summary>A small table of named poses (local position and turn) an object can be put in.</summary>
public sealed class LocalPosAnimationBased : Component
{
    public sealed class state_position
    {
        public string state = "";
        public Vector3 localPos;
        public Vector3 localEuler;
    }

    public state_position[] list_state_pos = Array.Empty<state_position>();

    /// <summary>Takes the first pose of that name; nothing when none has it.</summary>
    public void UpdatePosition(string state)
    {
        foreach (var p in list_state_pos)
        {
            if (p == null || p.state != state) continue;
            Transform.LocalPosition = p.localPos;
            Transform.LocalRotation = p.localEuler.Z;
            return;
        }
    }
}
