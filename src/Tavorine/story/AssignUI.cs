using Engine.Core;
using Engine.Dialogue;
using Engine.UI;
using Tavorine.Contents;

namespace Tavorine.Story;

/// <summary>
/// Binds a bark display placed under an actor to that actor: the actor barks through it, and it follows the
/// actor. Without an actor above it, it removes itself.
/// </summary>
public sealed class AssignUI : Component
{
    /// <summary>Levels down the first-child chain to the portrait holder.</summary>
    public const int PortraitDepth = 4;

    protected override void OnCreate()
    {
        var parent = Transform.Parent;
        var actor = parent?.SceneObject.GetComponent<DialogueSpeaker>();
        if (actor == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (Transform.ChildCount > 0)
        {
            var first = Transform.GetChild(0).SceneObject;
            first.SetActive(true);
            if (first.GetComponent<UICanvas>() is { } canvas) canvas.Enabled = true;
        }
        var ui = GetComponentInChildren<BarkUI>(includeInactive: true);
        actor.bark_ui = ui;
        if (ui != null && ui.shows_portraits)
        {
            var holder = PortraitHolder(ui.Transform);
            if (holder != null) holder.SceneObject.SetActive(true);
            else Log.Warning($"AssignUI on '{SceneObject.Path}': the bark display shows portraits but has no portrait holder {PortraitDepth} levels down its first children; no portrait is shown.", this);
        }
        GetComponentInChildren<FollowActor>(includeInactive: true)?.SetActor(actor, parent!.SceneObject.GetComponent<Contenido>());
    }

    private static Transform? PortraitHolder(Transform from)
    {
        var t = from;
        for (int i = 0; i < PortraitDepth; i++)
        {
            if (t.ChildCount == 0) return null;
            t = t.GetChild(0);
        }
        return t;
    }
}
