using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The host's interface input: the selected element, navigation, submit and cancel, and the pointer. It runs at
/// the end of the input phase (after every action is worked out), so click and selection callbacks happen before
/// the frame's updates.
/// <list type="bullet">
/// <item>"Navigate" moves the selection one step when a direction is pushed past <see cref="NavigateThreshold"/>,
/// then again after <see cref="RepeatDelay"/> and every <see cref="RepeatRate"/> while held (real time). With
/// nothing selected the first push selects <see cref="FirstSelected"/> (or the first element of the topmost canvas).</item>
/// <item>"Submit" submits the selected element (a button clicks); "Cancel" raises <see cref="Cancelled"/>.</item>
/// <item>The pointer ("Point" and "Click", the mouse wheel) hits the topmost graphic under it, through canvas
/// groups that block, by canvas sort order. The nearest handler above the hit gets enter / exit, down / up,
/// click, drag and scroll. Moving the pointer onto an interactable element selects it when
/// <see cref="HoverSelects"/>; pressing on one always does. The pointer counts only once it has moved or clicked.</item>
/// </list>
/// The actions come from the "UI" map of content/input/default.json, or from <see cref="UseActions"/>.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    public const string DefaultActionsFile = "input/default.json";
    public const string DefaultMapName = "UI";

    private readonly List<UICanvas> _canvases = new();
    private readonly List<UISelectable> _selectables = new();
    private readonly UIWalker _walker = new();
    private EngineHost? _host;
    private InputSystem? _input;
    private InputActionMap? _map;
    private InputAction? _navigate, _submit, _cancel, _point, _click, _scrollWheel;

    private UISelectable? _selected;
    private bool _selecting;
    private bool _hasPending;
    private UISelectable? _pending;

    private UIMoveDirection? _navDir;
    private double _nextRepeat;

    private bool _pointerSeen;
    private bool _pointerBaseline;
    private Vector2 _lastPointer;
    private Vector2 _pressPosition;
    private SceneObject? _hover;
    private SceneObject? _press;
    private SceneObject? _dragTarget;
    private bool _dragging;

    /// <summary>The current host's selection system.</summary>
    public static UISystem Current => EngineHost.Current.GetSystem<UISystem>();

    internal static UISystem Of(Component c) => c.SceneObject.Host.GetSystem<UISystem>();

    // ---- settings ----

    /// <summary>Off: no navigation, submit, cancel or pointer handling (selection by code still works).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Off: "Navigate", "Submit" and "Cancel" are ignored, the pointer still works.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Moving the pointer onto an interactable element selects it; otherwise it is only highlighted.</summary>
    public bool HoverSelects { get; set; } = true;

    public float NavigateThreshold { get; set; } = 0.5f;
    public float RepeatDelay { get; set; } = 0.5f;
    public float RepeatRate { get; set; } = 0.1f;

    /// <summary>Pixels a press must move before it becomes a drag (and stops being a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Where navigation starts when nothing is selected.</summary>
    public UISelectable? FirstSelected { get; set; }

    // ---- state ----

    public IReadOnlyList<UICanvas> Canvases => _canvases;

    /// <summary>Enabled selectables, in the order they were enabled.</summary>
    public IReadOnlyList<UISelectable> Selectables => _selectables;
    internal List<UISelectable> SelectableList => _selectables;

    /// <summary>The selected element; null when none, or when it has been destroyed.</summary>
    public UISelectable? Selected => _selected.IsAlive() ? _selected : null;

    public SceneObject? SelectedObject => Selected?.SceneObject;

    /// <summary>The UI actions in use (null when they could not be read).</summary>
    public InputActionMap? Actions => _map;

    /// <summary>Pointer position in pixels from the top left, as last processed.</summary>
    public Vector2 PointerPosition => _lastPointer;

    /// <summary>The object under the pointer that takes hover (a selectable or a hover handler), if any.</summary>
    public SceneObject? Hovered => _hover.IsAlive() ? _hover : null;

    /// <summary>The topmost graphic under the pointer at the last processing.</summary>
    public UIGraphic? PointerHit { get; private set; }

    /// <summary>The pointer is over a graphic that catches it.</summary>
    public bool IsPointerOverUI => PointerHit.IsAlive();

    /// <summary>Old and new selected element, after the callbacks of both ran.</summary>
    public event Action<UISelectable?, UISelectable?>? SelectionChanged;

    /// <summary>"Cancel" was pressed; the argument is the selected element (may be null).</summary>
    public event Action<UISelectable?>? Cancelled;

    // ---- wiring ----

    void IEngineSystem.Attach(EngineHost host)
    {
        _host = host;
        _input = host.GetSystem<InputSystem>();
        _input.AfterSample += Process;
        LoadDefaultActions();
    }

    void IEngineSystem.OnShutdown()
    {
        if (_input != null) _input.AfterSample -= Process;
        if (_map != null && _ownsMap) _map.Disable();
        SelectionChanged = null;
        Cancelled = null;
    }

    private bool _ownsMap;

    /// <summary>Reads the interface actions from <paramref name="map"/> (for example a player's "UI" map), or back to the default file with null.</summary>
    public void UseActions(InputActionMap? map)
    {
        if (_ownsMap) _map?.Disable();
        _ownsMap = false;
        if (map == null) { LoadDefaultActions(); return; }
        Bind(map);
    }

    private void LoadDefaultActions()
    {
        try
        {
            var asset = _input!.LoadAsset(DefaultActionsFile).Clone();
            var map = asset.FindMap(DefaultMapName);
            if (map == null)
            {
                Log.Error($"{DefaultActionsFile}: no '{DefaultMapName}' map; interface navigation and pointer input are off.");
                Bind(null);
                return;
            }
            map.Enable();
            _ownsMap = true;
            Bind(map);
        }
        catch (Exception ex) when (ex is InputFormatException or IOException or InvalidOperationException)
        {
            Log.Error($"Interface actions cannot be read: {ex.Message}; interface navigation and pointer input are off.");
            Bind(null);
        }
    }

    private void Bind(InputActionMap? map)
    {
        _map = map;
        _navigate = map?.FindAction("Navigate");
        _submit = map?.FindAction("Submit");
        _cancel = map?.FindAction("Cancel");
        _point = map?.FindAction("Point");
        _click = map?.FindAction("Click");
        _scrollWheel = map?.FindAction("ScrollWheel");
        if (map == null) return;
        foreach (var (a, name) in new[] { (_navigate, "Navigate"), (_submit, "Submit"), (_cancel, "Cancel"), (_point, "Point"), (_click, "Click") })
            if (a == null) Log.Error($"{map.Asset.Source}: map '{map.Name}' has no '{name}' action; the interface ignores it.");
    }

    internal void Register(UICanvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(UICanvas c) => _canvases.Remove(c);

    internal void Register(UISelectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    /// <summary>A disabled or deactivated element stops being selected, quietly: its own disable handles its looks.</summary>
    internal void Unregister(UISelectable s)
    {
        _selectables.Remove(s);
        if (_selected == s)
        {
            _selected = null;
            SafeEvents.Raise(SelectionChanged, s, (UISelectable?)null);
        }
        if (FirstSelected == s && !s.IsAlive()) FirstSelected = null;
    }

    // ---- selection ----

    /// <summary>
    /// Makes <paramref name="element"/> the selected element (null clears). The old one's deselect callbacks run
    /// first, then the new one's select callbacks, then <see cref="SelectionChanged"/>. A select asked for from
    /// inside those callbacks runs right after them.
    /// </summary>
    public void Select(UISelectable? element)
    {
        if (element != null && !element.IsAlive()) element = null;
        if (_selecting)
        {
            _pending = element;
            _hasPending = true;
            return;
        }
        var old = Selected;
        if (old == element) return;
        _selecting = true;
        try
        {
            _selected = null;
            old?.RaiseDeselect();
            _selected = element;
            element?.RaiseSelect();
            SafeEvents.Raise(SelectionChanged, old, element);
        }
        finally { _selecting = false; }
        if (_hasPending)
        {
            _hasPending = false;
            var next = _pending;
            _pending = null;
            Select(next);
        }
    }

    /// <summary>Selects the selectable on <paramref name="obj"/>; null clears. An object without one is refused with a warning.</summary>
    public void Select(SceneObject? obj)
    {
        if (obj == null) { Select((UISelectable?)null); return; }
        var s = obj.GetComponent<UISelectable>();
        if (s == null)
        {
            Log.Warning($"'{obj.Path}' has no selectable to select; the selection stays as it was.", obj);
            return;
        }
        Select(s);
    }

    /// <summary>Selects <see cref="FirstSelected"/>, or else the first navigable element of the topmost canvas.</summary>
    public void SelectFirst()
    {
        var first = StartingElement();
        if (first != null) Select(first);
    }

    private UISelectable? StartingElement()
    {
        if (FirstSelected.IsAlive() && FirstSelected.IsNavigable) return FirstSelected;
        UISelectable? best = null;
        UICanvas? bestLayer = null;
        foreach (var s in _selectables)
        {
            if (!s.IsNavigable) continue;
            var layer = UIWalker.LayerOf(s.SceneObject);
            if (layer == null) continue;
            if (best == null || UIWalker.CompareLayers(layer, bestLayer!) > 0 ||
                (layer == bestLayer && HierarchyOrder.Compare(s.SceneObject, best.SceneObject) < 0))
            {
                best = s;
                bestLayer = layer;
            }
        }
        return best;
    }

    // ---- driving from code (and what the actions do) ----

    /// <summary>One navigation step; true when something used it.</summary>
    public bool Navigate(UIMoveDirection direction)
    {
        var cur = Selected;
        if (cur == null || !cur.IsActiveAndEnabled)
        {
            var first = StartingElement();
            if (first == null) return false;
            Select(first);
            return true;
        }
        if (cur.IsInteractable() && cur.OnMove(direction)) return true;
        var next = cur.FindNeighbour(direction);
        if (next == null) return false;
        Select(next);
        return true;
    }

    /// <summary>Submits the selected element when it is interactable.</summary>
    public void Submit()
    {
        var s = Selected;
        if (s == null || !s.IsInteractable()) return;
        try { s.OnSubmit(); }
        catch (Exception ex) { Log.Exception(ex, s); }
    }

    public void Cancel() => SafeEvents.Raise(Cancelled, Selected);

    // ---- the frame ----

    private void Process()
    {
        if (!Enabled || _host == null) return;
        if (_selected != null && !_selected.IsAlive()) _selected = null;
        if (SendNavigationEvents)
        {
            ProcessNavigate();
            if (_submit is { PressedThisFrame: true }) Submit();
            if (_cancel is { PressedThisFrame: true }) Cancel();
        }
        ProcessPointer();
    }

    private void ProcessNavigate()
    {
        var v = _navigate?.ReadValue<Vector2>() ?? Vector2.Zero;
        UIMoveDirection? dir = null;
        if (MathF.Abs(v.X) >= MathF.Abs(v.Y))
        {
            if (MathF.Abs(v.X) >= NavigateThreshold) dir = v.X > 0 ? UIMoveDirection.Right : UIMoveDirection.Left;
        }
        else if (MathF.Abs(v.Y) >= NavigateThreshold) dir = v.Y > 0 ? UIMoveDirection.Up : UIMoveDirection.Down;

        double now = _host!.RealTime;
        if (dir == null) { _navDir = null; return; }
        if (dir != _navDir)
        {
            _navDir = dir;
            _nextRepeat = now + RepeatDelay;
            Navigate(dir.Value);
        }
        else if (now >= _nextRepeat - 1e-9)
        {
            _nextRepeat = Math.Max(_nextRepeat + RepeatRate, now);
            Navigate(dir.Value);
        }
    }

    // devices report screen pixels from the bottom left, y up (as the camera does); the interface works top-down
    private Vector2 ReadPointer() => UITree.FlipY(_point != null ? _point.ReadValue<Vector2>() : _input!.Mouse.Position);

    private Vector2 ReadScroll()
    {
        if (_scrollWheel is { ValueType: InputValueType.Vector2 }) return _scrollWheel.ReadValue<Vector2>();
        return _input!.Mouse.Scroll;
    }

    private void ProcessPointer()
    {
        if (_map == null) return;
        var pos = ReadPointer();
        bool pressed = _click is { PressedThisFrame: true };
        bool held = _click is { IsHeld: true };
        bool released = _click is { ReleasedThisFrame: true };
        var scroll = ReadScroll();
        if (!_pointerBaseline || _input!.Mouse.PlacedThisFrame)
        {
            // where the pointer rests when the window opens, or enters it, is no move: a keyboard player must not
            // see an entry selected under a mouse nobody touched
            _pointerBaseline = true;
            _lastPointer = pos;
        }
        bool moved = pos != _lastPointer;
        if (!_pointerSeen)
        {
            if (!moved && !pressed && !held && scroll == Vector2.Zero) return;
            _pointerSeen = true;
            moved = true;
        }
        var delta = pos - _lastPointer;
        _lastPointer = pos;

        var hit = HitTest(pos);
        PointerHit = hit;
        var e = new UIPointerEvent(pos, delta, _pressPosition, scroll, held);

        var hover = FindUp(hit, Kind.Hover);
        if (hover != _hover)
        {
            var old = _hover;
            _hover = hover;
            if (old.IsAlive()) Send<IPointerHoverHandler>(old, e, static (h, ev) => h.OnPointerExit(ev));
            if (hover != null) Send<IPointerHoverHandler>(hover, e, static (h, ev) => h.OnPointerEnter(ev));
        }
        if (moved && HoverSelects && hover?.GetComponent<UISelectable>() is { } hs && hs.IsInteractable() && Selected != hs)
            Select(hs);

        if (pressed)
        {
            _pressPosition = pos;
            e = e with { PressPosition = pos };
            _press = FindUp(hit, Kind.Press);
            _dragTarget = FindUp(hit, Kind.Drag);
            _dragging = false;
            if (_press != null)
            {
                Send<IPointerPressHandler>(_press, e, static (h, ev) => h.OnPointerDown(ev));
                if (_press.GetComponent<UISelectable>() is { } ps && ps.IsInteractable()) Select(ps);
            }
        }
        if (held && _dragTarget.IsAlive())
        {
            if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                // the drag starts with all the movement since the press, so nothing below the threshold is lost
                Send<IPointerDragHandler>(_dragTarget, e with { Delta = pos - _pressPosition }, static (h, ev) => h.OnBeginDrag(ev));
            }
            else if (_dragging && moved) Send<IPointerDragHandler>(_dragTarget, e, static (h, ev) => h.OnDrag(ev));
        }
        if (released)
        {
            var press = _press;
            _press = null;
            if (press.IsAlive())
            {
                Send<IPointerPressHandler>(press, e, static (h, ev) => h.OnPointerUp(ev));
                if (!_dragging && FindUp(hit, Kind.Press) == press && HasAny(press, Kind.Click))
                    Send<IPointerClickHandler>(press, e, static (h, ev) => h.OnPointerClick(ev));
            }
            if (_dragging && _dragTarget.IsAlive()) Send<IPointerDragHandler>(_dragTarget, e, static (h, ev) => h.OnEndDrag(ev));
            _dragTarget = null;
            _dragging = false;
        }
        if (scroll != Vector2.Zero && FindUp(hit, Kind.Scroll) is { } st)
            Send<IPointerScrollHandler>(st, e, static (h, ev) => h.OnScroll(ev));
    }

    /// <summary>The topmost graphic that catches the pointer at <paramref name="topLeft"/> (pixels from the top left).</summary>
    public UIGraphic? HitTest(Vector2 topLeft)
    {
        var nodes = _walker.Walk(this);
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Blocks || !n.Graphic.PointerTarget) continue;
            if (n.Clipped && !n.Clip.Contains(topLeft)) continue;
            if (UITree.FlipY(n.Place.Map.Apply(n.Place.Rect)).Contains(topLeft)) return n.Graphic;
        }
        return null;
    }

    internal List<UINode> WalkForDrawing() => _walker.Walk(this);

    // ---- handler look-up and dispatch ----

    [Flags]
    private enum Kind { Hover = 1, Press = 2, Click = 4, Drag = 8, Scroll = 16 }

    private static SceneObject? FindUp(UIGraphic? hit, Kind kind)
    {
        if (hit == null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (HasAny(t.SceneObject, kind)) return t.SceneObject;
        return null;
    }

    private static bool HasAny(SceneObject o, Kind kind)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case Kind.Hover when c is UISelectable or IPointerHoverHandler:
                case Kind.Press when c is UISelectable or IPointerPressHandler or IPointerClickHandler:
                case Kind.Click when c is IPointerClickHandler:
                case Kind.Drag when c is IPointerDragHandler:
                case Kind.Scroll when c is IPointerScrollHandler:
                    return true;
            }
        }
        return false;
    }

    private readonly List<Component> _sendBuffer = new();

    /// <summary>Calls every enabled handler of that kind on the object, in component order; a throwing one is logged.</summary>
    private void Send<T>(SceneObject o, UIPointerEvent e, Action<T, UIPointerEvent> call) where T : class
    {
        int start = _sendBuffer.Count; // dispatch may nest (a click that opens a page that is hovered)
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) _sendBuffer.Add(comps[i]);
        int end = _sendBuffer.Count;
        for (int i = start; i < end; i++)
        {
            var c = _sendBuffer[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        _sendBuffer.RemoveRange(start, end - start);
    }
}
