/*
 * Places a bark's bubble above its target after each frame for as long as follow_is_on is set.
 * OnBarkStart picks the target and raises both follow_is_on and first_frame; OnAfterFrame then
 * moves the container until OnBarkEnd, ForceHide or the loss of the target drops the flag.
 * SetActor and OnConversationStart choose a target but start no following by themselves. A living
 * overwrite_actor_transform wins over whichever speaker is passed in.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Contents;

namespace Tavorine.Story;

/// <summary>
/// Makes a bark display follow its speaker: it snaps over the speaker on a bark's first frame, then glides
/// (16 x frame time of the way each frame), its text box kept inside the screen.
/// </summary>
public sealed class FollowActor : Component
{
    public const float GlideRate = 16f;

    public Transform? overwrite_actor_transform;
    public DialogueSpeaker? actor;
    public bool follow_is_on;
    public Transform? target;
    public bool conversation_on;
    public SceneObject? arrow;
    public UIRect? main_container;
    public UIRect? bubble_container;
    public UIRect? speech_bubble;
    public bool first_frame;
    public float correction = 10f;

    private Camera? _camera;

    public void SetActor(DialogueSpeaker? new_actor, Contenido? content)
    {
        _ = content;
        actor = new_actor;
        target = overwrite_actor_transform.IsAlive() ? overwrite_actor_transform : new_actor?.Transform;
    }

    public void OnConversationStart(Transform? speaker) => target = Pick(speaker);

    public void OnBarkStart(Transform? speaker)
    {
        target = Pick(speaker);
        // The arrow goes off only when the target's object carries a ReadActor; with no living
        // target it is switched on.
        if (arrow.IsAlive()) arrow.SetActive(!(target.IsAlive() && target.SceneObject.GetComponent<ReadActor>() != null));
        first_frame = true;
        follow_is_on = true;
    }

    public void OnBarkEnd(Transform? speaker)
    {
        _ = speaker;
        follow_is_on = false;
    }

    /// <summary>Stops the following, unless this display serves conversations.</summary>
    public void ForceHide()
    {
        if (!conversation_on) follow_is_on = false;
    }

    private Transform? Pick(Transform? speaker) =>
        overwrite_actor_transform.IsAlive() ? overwrite_actor_transform : speaker;

    protected override void OnAfterFrame()
    {
        if (!follow_is_on) return;
        if (!target.IsAlive())
        {
            follow_is_on = false;
            return;
        }
        if (!_camera.IsAlive()) _camera = Camera.Main;
        var p = BubblePlacement.ScreenPointAbove(_camera, target.Position);
        float lift = bubble_container.IsAlive() ? bubble_container.ScreenRect.Height : 0f;
        var goal = new Vector3(p.X, p.Y + lift - correction, 0f);
        var position = goal;
        if (main_container.IsAlive())
        {
            if (!first_frame)
            {
                // At 60 frames a second t is 16/60, about 0.27 of the remaining way. From a frame
                // time of 1/16 s upward the clamp holds it at 1, so a slow frame lands on the goal
                // instead of overshooting it.
                float t = Math.Clamp(GlideRate * EngineHost.Current.DeltaTime, 0f, 1f);
                position = Vector3.Lerp(main_container.Position, goal, t);
            }
            main_container.Position = position;
        }
        if (speech_bubble.IsAlive()) BubblePlacement.FixRectInsideScreen(position, speech_bubble);
        first_frame = false;
    }
}
