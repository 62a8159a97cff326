/*
 * Connects a content's main sprite to an animator and passes trigger names on to it. While
 * enabled, the component listens to its channel, and each raised name goes through Execute. Init
 * finds the sprite, gets or adds the animator and links content, event receiver and this
 * component; it runs on the first frame, or earlier if a trigger arrives first. The movement and
 * Animator methods don't run Init, so they do nothing until myAnimator is set.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>
/// Gives a content an animator (adding one with <see cref="controller"/> when it has none), plays triggers raised
/// on its animation channel and fires a start and a stop trigger around its tweened moves.
/// </summary>
public sealed class ContenidoAnimation : Component
{
    public string movement_trigger = "";
    public string stopMovement_trigger = "";
    public AnimationSO? animationChannel;

    /// <summary>The controller (by name) an animator added by this component gets.</summary>
    public string? controller;

    public Animator? myAnimator;
    public string last_used_trigger = "";

    private Action<string>? _execute;
    /// <summary>
    /// The channel actually subscribed to, kept apart from animationChannel so that OnDisable
    /// unsubscribes from the right one even if that field was reassigned meanwhile.
    /// </summary>
    private AnimationSO? _listening;

    protected override void OnEnable()
    {
        // The channel is read only here; one assigned later is not heard until the component is
        // enabled again.
        if (animationChannel == null) return;
        _execute ??= Execute;
        animationChannel.OnAnimationEvent += _execute;
        _listening = animationChannel;
    }

    protected override void OnDisable()
    {
        if (_listening == null) return;
        _listening.OnAnimationEvent -= _execute;
        _listening = null;
    }

    protected override void OnFirstFrame()
    {
        if (myAnimator == null) Init();
    }

    public void Init()
    {
        var c = GetComponent<Contenido>();
        if (c == null)
        {
            Log.Warning($"'{SceneObject.Path}' has no content to animate.", this);
            return;
        }
        var r = c.rendererContenido;
        // Without an assigned renderer, the first child of the first child is tried, and both
        // counts are checked before indexing. The find is stored on the content too.
        if (r == null && Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0)
            r = c.rendererContenido = Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        if (r == null)
        {
            Log.Warning($"'{SceneObject.Path}' has no main sprite to animate.", this);
            return;
        }
        var target = r.SceneObject;
        myAnimator = target.GetComponent<Animator>();
        if (myAnimator == null)
        {
            myAnimator = target.AddComponent<Animator>();
            if (!string.IsNullOrEmpty(controller))
            {
                // An unknown name leaves the new animator without this controller, yet setup goes
                // on; as myAnimator is now set, Execute won't retry the lookup.
                if (ControllerRegistry.TryGet(controller, out var known)) myAnimator.Controller = known;
                else Log.Error($"'{SceneObject.Path}': animator controller '{controller}' is not loaded.", this);
            }
        }
        myAnimator.KeepStateOnDisable = true;
        var receiver = target.GetComponent<AnimationEventReceiver>() ?? target.AddComponent<AnimationEventReceiver>();
        receiver.myContenido = c;
        c.animation_data = this;
        // Fills the content's reference only when empty, so one assigned beforehand is kept.
        if (c.rendererContenidoAnimator == null) c.rendererContenidoAnimator = myAnimator;
    }

    /// <summary>Sets a trigger by name (the channel's raise, event lists); an empty name does nothing.</summary>
    public void Execute(string trigger_name)
    {
        if (string.IsNullOrEmpty(trigger_name)) return;
        // Setup is retried on every trigger while no animator exists, so a content without a
        // sprite logs its warning each time.
        if (myAnimator == null) Init();
        // Recorded before the animator check: it holds the last name requested through Execute,
        // even if nothing played.
        last_used_trigger = trigger_name;
        if (myAnimator != null) myAnimator.SetTrigger(trigger_name);
    }

    public string GetLastUsedTrigger() => last_used_trigger;

    /// <summary>The content's tweened move starts.</summary>
    public void StartMovement()
    {
        if (myAnimator != null && !string.IsNullOrEmpty(movement_trigger)) myAnimator.SetTrigger(movement_trigger);
    }

    /// <summary>The content's tweened move ends.</summary>
    public void EndMovement()
    {
        if (myAnimator != null && !string.IsNullOrEmpty(stopMovement_trigger)) myAnimator.SetTrigger(stopMovement_trigger);
    }

    public void AnimatorPlay(string new_state)
    {
        if (myAnimator != null && !string.IsNullOrEmpty(new_state)) myAnimator.Play(new_state);
    }

    public void AnimatorSetTrigger(string new_trigger)
    {
        // Bypasses Execute, so last_used_trigger stays unchanged.
        if (myAnimator != null && !string.IsNullOrEmpty(new_trigger)) myAnimator.SetTrigger(new_trigger);
    }

    public void AnimatorSetBool(string new_bool, bool new_value)
    {
        if (myAnimator != null) myAnimator.SetBool(new_bool, new_value);
    }
}
