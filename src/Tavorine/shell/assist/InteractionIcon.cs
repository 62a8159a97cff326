/*
 * Keeps a world position and, every frame, turns it into a screen position for its own rectangle.
 * Show only records the wish; OnFrame counts up the delay and switches interaction_prompt on,
 * while Hide switches it off at once. Hide also resets the timer and Show does not, so a new
 * target shown while the prompt is up moves it without another wait.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Shell.Assist;

/// <summary>The interaction prompt: follows the target's cell corner on screen and shows once it has been wanted a moment.</summary>
public sealed class InteractionIcon : SceneSingleton<InteractionIcon>
{
    /// <summary>From a cell's centre to its upper right corner.</summary>
    public static readonly Vector3 CornerOffset = new(0.5f, 0.5f, 0f);

    public Vector3 target_world_pos;
    public Camera? main_camera;
    public float delay_to_show = 0.125f;
    public float current_time_to_show;
    public SceneObject? interaction_prompt;
    public bool show;

    protected override void OnInstanceCreate()
    {
        main_camera = Camera.Main;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
    }

    public void Show() => show = true;

    public void Show(Vector3 world_pos)
    {
        target_world_pos = world_pos + CornerOffset;
        Place();
        show = true;
    }

    public void Hide()
    {
        current_time_to_show = 0f;
        show = false;
        if (interaction_prompt.IsAlive()) interaction_prompt.SetActive(false);
    }

    /// <summary>The prompt is on screen.</summary>
    public bool Visible => interaction_prompt.IsAlive() && interaction_prompt.ActiveInHierarchy;

    protected override void OnFrame()
    {
        // A camera that has been destroyed is replaced by the current main one.
        if (!main_camera.IsAlive()) main_camera = Camera.Main;
        if (show && interaction_prompt.IsAlive() && !interaction_prompt.ActiveSelf)
        {
            // Counts only while the prompt is off: with 0.05 s frames three bring the timer to
            // 0.15, and the fourth shows it.
            if (current_time_to_show < delay_to_show) current_time_to_show += EngineHost.Current.DeltaTime;
            else interaction_prompt.SetActive(true);
        }
        Place();
    }

    private void Place()
    {
        if (!main_camera.IsAlive() || SceneObject.GetComponent<UIRect>() is not { } rect) return;
        rect.Position = main_camera.WorldToScreenPoint(target_world_pos);
    }
}
