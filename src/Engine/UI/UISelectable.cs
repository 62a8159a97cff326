using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// An element the player can select with the keyboard or a pad and point at with the mouse. It is interactable
/// when its own flag and every canvas group above it allow it, and it is active and enabled; navigation and the
/// pointer skip the others. Its state (normal, highlighted under the pointer, selected, pressed, disabled) tints
/// its <see cref="TargetGraphic"/> (by default the image or text on its own object).
/// Selecting runs, in order: the state change, then <see cref="ISelectionHandler"/> components of the object in
/// component order, then the <see cref="Selected"/> list; deselecting the same with <see cref="Deselected"/>.
/// </summary>
public class UISelectable : Component, IPointerHoverHandler, IPointerPressHandler
{
    private UIGraphic? _target;
    private UISystem? _system;

    [Serialized] public bool Interactable { get; set; } = true;
    [Serialized] public UINavigationMode Navigation { get; set; } = UINavigationMode.Automatic;

    /// <summary>Neighbours for <see cref="UINavigationMode.Explicit"/>; a missing one means no move that way.</summary>
    [Serialized] public UISelectable? NavigateUp { get; set; }
    [Serialized] public UISelectable? NavigateDown { get; set; }
    [Serialized] public UISelectable? NavigateLeft { get; set; }
    [Serialized] public UISelectable? NavigateRight { get; set; }

    [Serialized] public UITransition Transition { get; set; } = UITransition.ColorTint;
    [Serialized] public UIColorTint Colors { get; set; } = UIColorTint.Default;

    [Serialized]
    public UIGraphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target != null && _target.TintOwner == this) _target.TintOwner = null;
            _target = value;
            if (_target != null && IsActiveAndEnabled) _target.TintOwner = this;
        }
    }

    [Serialized] public EventList Selected { get; set; } = new();
    [Serialized] public EventList Deselected { get; set; } = new();

    public bool IsSelected => _system != null && _system.Selected == this;

    /// <summary>The pointer is over this element (or a child of it that no nearer handler takes).</summary>
    public bool IsHovered { get; private set; }

    /// <summary>A press that began on this element is still held.</summary>
    public bool IsPressed { get; private set; }

    public UIRect Rect => UIRect.Of(SceneObject);

    public UISelectionState State
    {
        get
        {
            if (!IsInteractable()) return UISelectionState.Disabled;
            if (IsPressed) return UISelectionState.Pressed;
            if (IsSelected) return UISelectionState.Selected;
            if (IsHovered) return UISelectionState.Highlighted;
            return UISelectionState.Normal;
        }
    }

    public Color CurrentTint => Transition == UITransition.ColorTint ? Colors.For(State) : Color.White;

    /// <summary>Its own flag, active and enabled, and no canvas group above it that says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        UITree.GroupState(SceneObject, out _, out bool interactable, out _);
        return interactable;
    }

    /// <summary>Can be reached by navigation: interactable and not opted out.</summary>
    internal bool IsNavigable => Navigation != UINavigationMode.None && IsInteractable();

    /// <summary>Makes this the selected element of the host's selection system.</summary>
    public void Select() => UISystem.Of(this).Select(this);

    protected override void OnCreate() => UIRect.Of(SceneObject);

    protected override void OnEnable()
    {
        _system = UISystem.Of(this);
        _system.Register(this);
        _target ??= GetComponent<UIGraphic>();
        if (_target != null) _target.TintOwner = this;
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        _system?.Unregister(this);
        if (_target != null && _target.TintOwner == this) _target.TintOwner = null;
    }

    // ---- navigation ----

    /// <summary>
    /// Where navigating from here in <paramref name="direction"/> leads: the explicit neighbour, or the nearest
    /// navigable element that way. A non-interactable explicit neighbour is passed through to its own neighbour.
    /// </summary>
    public UISelectable? FindNeighbour(UIMoveDirection direction)
    {
        var from = this;
        for (int guard = 0; guard < 64; guard++)
        {
            var next = from.Navigation switch
            {
                UINavigationMode.None => null,
                UINavigationMode.Explicit => from.Explicit(direction),
                UINavigationMode.Horizontal => direction is UIMoveDirection.Left or UIMoveDirection.Right ? from.Nearest(direction) : null,
                UINavigationMode.Vertical => direction is UIMoveDirection.Up or UIMoveDirection.Down ? from.Nearest(direction) : null,
                _ => from.Nearest(direction),
            };
            if (next == null || next == this) return null;
            if (next.IsInteractable() && next.IsActiveAndEnabled) return next;
            from = next;
        }
        return null;
    }

    private UISelectable? Explicit(UIMoveDirection d)
    {
        var n = d switch
        {
            UIMoveDirection.Up => NavigateUp,
            UIMoveDirection.Down => NavigateDown,
            UIMoveDirection.Left => NavigateLeft,
            _ => NavigateRight,
        };
        return n.IsAlive() ? n : null;
    }

    /// <summary>
    /// The navigable element ahead whose centre is nearest, sideways offset counting three times: score =
    /// distance along the direction + 3 x distance across it, so the element straight ahead beats a nearer
    /// diagonal one. Ties go to the element enabled first.
    /// </summary>
    private UISelectable? Nearest(UIMoveDirection d)
    {
        var system = _system ?? UISystem.Of(this);
        var here = Rect.ScreenRect.Center;
        var dir = d switch
        {
            UIMoveDirection.Up => Vector2.UnitY,
            UIMoveDirection.Down => -Vector2.UnitY,
            UIMoveDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        UISelectable? best = null;
        float bestScore = float.MaxValue;
        var all = system.SelectableList;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsNavigable) continue;
            var v = s.Rect.ScreenRect.Center - here;
            float along = Vector2.Dot(v, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 3f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    // ---- what a derived element does ----

    /// <summary>A navigation step while selected; true when the element used it (a slider moving its value).</summary>
    protected internal virtual bool OnMove(UIMoveDirection direction) => false;

    /// <summary>"Submit" while selected.</summary>
    protected internal virtual void OnSubmit() { }

    // ---- selection callbacks, run by the selection system ----

    internal void RaiseSelect()
    {
        foreach (var c in SceneObject.Components.ToArray())
            if (c is ISelectionHandler h && c.IsActiveAndEnabled) Guard(h, static x => x.OnSelect());
        Selected.Invoke();
    }

    internal void RaiseDeselect()
    {
        foreach (var c in SceneObject.Components.ToArray())
            if (c is ISelectionHandler h && c.IsActiveAndEnabled) Guard(h, static x => x.OnDeselect());
        Deselected.Invoke();
    }

    private static void Guard(ISelectionHandler h, Action<ISelectionHandler> call)
    {
        try { call(h); }
        catch (Exception ex) { Log.Exception(ex, h); }
    }

    // ---- pointer ----

    public virtual void OnPointerEnter(UIPointerEvent e) => IsHovered = true;
    public virtual void OnPointerExit(UIPointerEvent e) => IsHovered = false;
    public virtual void OnPointerDown(UIPointerEvent e) => IsPressed = true;
    public virtual void OnPointerUp(UIPointerEvent e) => IsPressed = false;
}
