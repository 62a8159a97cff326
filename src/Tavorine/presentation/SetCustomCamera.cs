/*
 * Switches a zone's camera object on and off by two routes. Trigger contacts only record the
 * hero's presence in enter, and CheckCamera acts on it when SlotLine reports the end of a move.
 * FirstCheck instead tests the hero's position against the zone's polygon, for moments when no
 * move has ended. Both lead to Use, which sets the follow target before activating the child.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>
/// A zone with its own camera (the first child): while the hero stands inside, that camera is on and follows the
/// rig's group. The switch happens after a move has ended, never during the slide.
/// </summary>
public sealed class SetCustomCamera : Component, ITriggerReceiver
{
    public const string OverwriteFocusPointName = "OverwriteFocusPoint";

    public VirtualCamera? virtual_cam;
    public Transform? overwrite_focus_point;
    public bool enter;

    private bool _subscribed;

    private SceneObject? FirstChild => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    private VirtualCamera? Cam
    {
        get
        {
            // Looked up on first need and kept, so a camera assigned beforehand wins over the
            // first child's.
            if (virtual_cam == null && FirstChild is { } child) virtual_cam = child.GetComponent<VirtualCamera>();
            return virtual_cam;
        }
    }

    protected override void OnEnable()
    {
        // A zone enabled once the game has started may have missed the area-selected event, so it
        // checks for itself.
        if (GameMasterManager.instance.IsAlive() && GameMasterManager.instance.game_started) FirstCheck();
        if (_subscribed) return;
        GameMasterManager._3_ActiveAreaSelected += FirstCheck;
        SlotLine.OnMovementEnd_EndPass += CheckCamera;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        // Both events are static and would keep calling a disabled zone; the flag pairs each
        // subscription with one removal.
        if (!_subscribed) return;
        GameMasterManager._3_ActiveAreaSelected -= FirstCheck;
        SlotLine.OnMovementEnd_EndPass -= CheckCamera;
        _subscribed = false;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (IsHero(other)) enter = true;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        // The collider may already be destroyed when the exit arrives; enter then keeps its value.
        if (other.Collider.IsAlive() && IsHero(other)) enter = false;
    }

    private static bool IsHero(TriggerContact other) =>
        other.SceneObject.GetComponent<Contenido>() is { } c && c.contenido_tag == Contenido.HeroTag;

    public void Use()
    {
        var cam = Cam;
        var rig = CameraFollow.instance;
        // Without a rig or group the camera keeps its previous follow target, but the child is
        // still switched on.
        if (cam != null && rig.IsAlive() && rig.tGroup != null) cam.Follow = rig.tGroup.Transform;
        FirstChild?.SetActive(true);
    }

    public void Release() => FirstChild?.SetActive(false);

    public void CheckCamera()
    {
        if (enter) Use();
        else Release();
    }

    /// <summary>Matches the camera to where the hero stands now (after a load or an area change, before any move).</summary>
    public void FirstCheck()
    {
        if (HeroInside()) Use();
        else if (FirstChild is { ActiveSelf: true } child) child.SetActive(false);
    }

    private bool HeroInside()
    {
        // No hero, or no polygon on this object, counts as outside, so FirstCheck turns the camera
        // off.
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        var zone = GetComponent<PolygonCollider>();
        if (!hero.IsAlive() || zone == null) return false;
        var p = hero.Transform.Position;
        return zone.ContainsPoint(new Vector2(p.X, p.Y));
    }

    protected override void OnFrame()
    {
        var skip = SkipMaster.instance;
        if (!skip.IsAlive() || !skip.skip_allowed || !skip.skip_on) return;
        // While skipping is allowed and on, a zone the hero has left drops its camera without
        // waiting for the move to end. Switching on still waits for CheckCamera or FirstCheck.
        if (!enter && FirstChild is { ActiveSelf: true } child) child.SetActive(false);
    }

    // ---- authoring ----

    public void AddOverwrite()
    {
        // A living point is kept, so repeated calls add no second child.
        if (overwrite_focus_point.IsAlive()) return;
        var point = new SceneObject(OverwriteFocusPointName);
        point.Transform.SetParent(Transform, keepWorld: false);
        point.Transform.Position = Transform.Position;
        overwrite_focus_point = point.Transform;
    }

    public void RemoveOverwrite()
    {
        if (overwrite_focus_point.IsAlive()) SceneObject.Destroy(overwrite_focus_point.SceneObject);
        overwrite_focus_point = null;
    }
}
