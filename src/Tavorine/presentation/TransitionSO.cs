using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>
/// The transition asset. The raft's water passage between two water links runs from here, behind a fade.
/// </summary>
public sealed class TransitionSO : ChannelAsset<TransitionSO>
{
    /// <summary>The one held, else one loaded, else a new empty one.</summary>
    public static TransitionSO Instance => Shared(null);

    /// <summary>
    /// The water passage: under a cover the partner raft takes the arriving raft's place relative to its link, the
    /// hero steps onto it, and once uncovered the raft floats on one cell. Input is held throughout.
    /// </summary>
    public IEnumerator WaterTransitionRoutine(WaterLink link)
    {
        var line = SlotLine.instance;
        var partner = link.other_link;
        if (!line.IsAlive() || !partner.IsAlive() || !partner!.raft.IsAlive() || !link.raft.IsAlive()) yield break;
        float d = line!.duracionTraslado * 0.5f;
        var cover = Transition.instance;
        var camera = CameraFollow.instance;
        line.AddMovementBlocker();
        bool following = true;
        try
        {
            if (cover.IsAlive()) cover.StartLocalTransition(d, false);
            yield return new WaitSeconds(d);
            while (line.IsAlive() && line.on_movement) yield return null;

            var far = partner.raft!.Transform;
            var local = link.Transform.InverseTransformPoint(link.raft!.Transform.Position);
            far.Position = partner.Transform.TransformPoint(local);
            if (camera.IsAlive()) camera.StopFollowing();
            following = false;
            yield return new WaitSeconds(d);

            partner.ignore_next = true;
            var hero = line.mainObj;
            var arrival = partner.raft.ArrivalCell();
            if (hero.IsAlive() && arrival != null)
            {
                hero!.Transform.Position = far.Position;
                hero.PlaceHere(arrival);
            }
            if (camera.IsAlive()) camera.ResumeFollowing();
            following = true;

            while (Area.active_area.IsAlive() && Area.active_area!.currently_loading) yield return null;
            if (cover.IsAlive()) cover.EndLocalTransition(d, false);
            line.MoveRaft(line.last_completed_direction);
        }
        finally
        {
            if (!following && camera.IsAlive()) camera.ResumeFollowing();
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }
}
