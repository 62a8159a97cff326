/*
 * Keeps the conversation bubble above whoever is speaking. The target comes either from the
 * dialogue channel through UpdatePosition or from DialogueMainHandler, which sets current_target
 * directly; OnAfterFrame then repeats the placement so the bubble follows a moving speaker or
 * camera. OnFrame separately switches the group's alpha and input according to the conversation
 * state and the text.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Story;

/// <summary>
/// The one conversation bubble: placed over the current speaker after every frame, its text box kept inside
/// the screen; shown while a conversation with text runs, hidden when none runs.
/// </summary>
public sealed class DialogueBubble : SceneSingleton<DialogueBubble>
{
    private sealed class PerHost
    {
        public float OffsetMlt = 1.5f;
    }

    private static readonly HostLocal<PerHost> _host = new();

    public Transform? master_bubble_object;
    public UIRect? speech_bubble_object;
    public Transform? current_target;
    public Camera? mainCamera;
    public UIRect? bubble;

    /// <summary>World units above a speaker that the bubble and bark displays aim at.</summary>
    public static float offset_mlt
    {
        get => _host.Value.OffsetMlt;
        set => _host.Value.OffsetMlt = value;
    }

    public UIText? text_bubble;
    public UIGroup? cg;

    private DialogueSO? _channel;

    protected override void OnInstanceCreate() => cg ??= GetComponent<UIGroup>();

    protected override void OnEnable()
    {
        mainCamera ??= Camera.Main;
        // The channel is kept so that OnDisable unsubscribes from the same object it subscribed
        // to.
        _channel = DialogueSO.Instance;
        _channel.OnConversant += UpdatePosition;
    }

    protected override void OnDisable()
    {
        if (_channel != null) _channel.OnConversant -= UpdatePosition;
        _channel = null;
    }

    public void UpdatePosition(Transform new_target)
    {
        current_target = new_target;
        UpdateScreenPosition(master_bubble_object, new_target);
    }

    public void UpdateScreenPosition(Transform? object_to_place, Transform? target)
    {
        if (!target.IsAlive()) return;
        // A camera that went away with its scene is replaced here, so placement goes on with the
        // current main camera.
        if (!mainCamera.IsAlive()) mainCamera = Camera.Main;
        var p = BubblePlacement.ScreenPointAbove(mainCamera, target.Position);
        // Raises the point by the bubble's own height on screen: an aim at y 400 with a bubble 120
        // high gives 520. Without a bubble there is no lift.
        float lift = bubble.IsAlive() ? bubble.ScreenRect.Height : 0f;
        var point = new Vector3(p.X, p.Y + lift, 0f);
        if (object_to_place.IsAlive())
        {
            if (object_to_place.SceneObject.GetComponent<UIRect>() is { } rect) rect.Position = point;
            else object_to_place.Position = point;
        }
        // Only the text box is clamped to the screen; the master object above takes the point as
        // it is.
        if (speech_bubble_object.IsAlive()) BubblePlacement.FixRectInsideScreen(point, speech_bubble_object);
    }

    protected override void OnFrame()
    {
        if (!cg.IsAlive()) return;
        var conversations = StoryLayer.System.Conversations;
        if (conversations.IsActive)
        {
            // An empty text leaves the group as it was, so the bubble does not appear before the
            // first words are set.
            if (text_bubble.IsAlive() && text_bubble.Text.Length > 0)
            {
                cg.Alpha = 1f;
                cg.BlocksPointer = true;
                cg.Interactable = true;
            }
        }
        else if (cg.Alpha == 1f)
        {
            // Reached only from full alpha, so the hiding is done once and not repeated every idle
            // frame.
            cg.Alpha = 0f;
            cg.BlocksPointer = false;
            cg.Interactable = false;
        }
    }

    protected override void OnAfterFrame()
    {
        if (current_target.IsAlive()) UpdateScreenPosition(master_bubble_object, current_target);
    }
}
