using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

/// <summary>
/// One fixed cell of the grid. Cells never move and are found only by physics queries on their collider (layer
/// 13); what slides is the cell's tile and the content standing on it, which the grid re-assigns after a move.
/// </summary>
public sealed class Slot : Component
{
    /// <summary>Cells on this layer are what the grid queries find.</summary>
    public const int Layer = 13;

    /// <summary>The name given to a cell whose tile could not be set up (no area, no tile set or no tile).</summary>
    public const string TileErrorName = "Slot (NO TILE SET!)";

    /// <summary>Neighbours given by hand or written by links, one per direction.</summary>
    public sealed class custom_link
    {
        public Slot? right;
        public Slot? left;
        public Slot? up;
        public Slot? down;

        public bool AnySet => right.IsAlive() || left.IsAlive() || up.IsAlive() || down.IsAlive();

        /// <summary>The link for one of the four directions, tested up, down, right, left; none for any other vector.</summary>
        public Slot? For(Vector3 dir)
        {
            if (up.IsAlive() && MathX.SameDirection(dir, MathX.Up)) return up;
            if (down.IsAlive() && MathX.SameDirection(dir, MathX.Down)) return down;
            if (right.IsAlive() && MathX.SameDirection(dir, MathX.Right)) return right;
            if (left.IsAlive() && MathX.SameDirection(dir, MathX.Left)) return left;
            return null;
        }

        /// <summary>Writes the link of one of the four directions; false for any other vector.</summary>
        public bool Set(Vector3 dir, Slot? target)
        {
            if (MathX.SameDirection(dir, MathX.Up)) up = target;
            else if (MathX.SameDirection(dir, MathX.Down)) down = target;
            else if (MathX.SameDirection(dir, MathX.Right)) right = target;
            else if (MathX.SameDirection(dir, MathX.Left)) left = target;
            else return false;
            return true;
        }

        public void Clear() => right = left = up = down = null;
    }

    /// <summary>Sides through which no content may enter the cell.</summary>
    public sealed class BlockedDirection
    {
        public bool right;
        public bool left;
        public bool up;
        public bool down;
    }

    public bool set_up_on_enable;
    public bool ignore_toggle_animation;
    public bool is_raft_slot;
    public bool is_tram_slot;
    public bool has_bridge;
    public bool act_like_immovable;
    public custom_link manual_link = new();
    public custom_link links = new();
    public bool movement_init_slot;
    public bool force_hidden;
    public bool static_hidden;
    public bool hidden_but_active;
    public bool completely_hidden;
    public bool hidden_no_shadow;
    public bool already_used;
    public bool on_movement_list;
    public Contenido? myContenido;
    public Contenido? hiddenContenido;
    public Tile? myTile;
    public TileObject? baseTileSet;
    public TileObject? overwriteTileSet;
    public SceneObject? zone_child_slot;
    public bool disable_zone_child;
    public bool hidden;
    public ParticleEmitter? currentLoopParticles;
    public BlockedDirection blocked_direction = new();
    public List<string> ids_to_check_direction = new();
    public Area? myArea;
    public BoxCollider? myCollider;
    public bool disable_connection;
    public DisappearOnTileMove? _dtm;
    public bool hide_on_undo;
    public SceneObject? custom_appear_effect;

    /// <summary>The other spelling of <see cref="_dtm"/>; both name the one registered reaction.</summary>
    public DisappearOnTileMove? dtm { get => _dtm; set => _dtm = value; }

    protected override void OnCreate()
    {
        // cells made while playing (copies, code) get the set-up a scene load gives every cell
        if (myCollider == null) EditorSetup();
    }

    protected override void OnEnable()
    {
        if (!set_up_on_enable) return;
        if (force_hidden)
        {
            force_hidden = false;
            ForceHidden(hidden_no_shadow);
        }
        if (myArea != Area.active_area) Hide();
        GetComponent<SlotLink>()?.SetConnection();
    }

    // ---- set-up ----

    /// <summary>Raft flag, collider, area and tile look, as the level tools leave a cell.</summary>
    public void EditorSetup()
    {
        var parent = Transform.Parent;
        is_raft_slot = parent != null && parent.SceneObject.Layer == 15;
        myCollider = GetComponent<BoxCollider>();
        myArea = GetComponentInParent<Area>(includeInactive: true);
        // a raft floats from area to area and belongs to none
        if (myArea == null && !is_raft_slot) Log.Warning("!!", SceneObject);
        if (is_raft_slot && zone_child_slot != null) zone_child_slot.SetActive(false);
        TileStart();
    }

    public void TileStart()
    {
        if (overwriteTileSet != null)
        {
            if (!TrySetupTile(overwriteTileSet)) FailTile();
            return;
        }
        SceneObject.Name = "Slot";
        if (myArea == null || myArea.tileType == null || !TrySetupTile(myArea.tileType)) FailTile();
    }

    private void FailTile()
    {
        SceneObject.Name = TileErrorName;
        Log.Error(TileErrorName, SceneObject);
    }

    public void SetupTile(TileObject tileSet)
    {
        if (!TrySetupTile(tileSet)) Log.Error($"Cell '{SceneObject.Path}' has no tile to set up.", SceneObject);
    }

    public void SetupTile(Sprite sprite, TileObject tileSet)
    {
        if (!TrySetupTile(tileSet)) { Log.Error($"Cell '{SceneObject.Path}' has no tile to set up.", SceneObject); return; }
        myTile!.GetRenderer()!.Sprite = sprite;
    }

    private bool TrySetupTile(TileObject tileSet)
    {
        var tile = FindTileUnderHolder();
        if (tile == null) return false;
        myTile = tile;
        tile.SetUp(tileSet);
        baseTileSet = tileSet;
        return true;
    }

    private Tile? FindTileUnderHolder()
    {
        var holder = TileHolder();
        return holder != null && holder.ChildCount > 0 ? holder.GetChild(0).SceneObject.GetComponent<Tile>() : null;
    }

    /// <summary>The child named "tile_parent", else the first child (where the tile holder sits before any move).</summary>
    private Transform? TileHolder() =>
        FindChild("tile_parent") ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);

    private Transform? FindChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.Name == name && !child.SceneObject.IsDestroyed) return child;
        return null;
    }

    public TileObject? GetTileSet() => baseTileSet;

    public Tile? GetTile()
    {
        if (myTile.IsAlive()) return myTile;
        var holder = FindChild("tile_parent");
        if (holder == null || holder.ChildCount == 0) return null;
        myTile = holder.GetChild(0).SceneObject.GetComponent<Tile>();
        return myTile;
    }

    public Area? GetArea() => myArea.IsAlive() ? myArea : Area.active_area;

    /// <summary>Editor tool: the four manual links become the physical neighbours.</summary>
    public void Link()
    {
        var p = Transform.Position;
        manual_link.up = SlotUtils.GetSlot(p + MathX.Up);
        manual_link.down = SlotUtils.GetSlot(p + MathX.Down);
        manual_link.right = SlotUtils.GetSlot(p + MathX.Right);
        manual_link.left = SlotUtils.GetSlot(p + MathX.Left);
    }

    public void ResetLink() => manual_link.Clear();

    /// <summary>Holes of the cell's start state; its area runs this before it shows or hides its cells.</summary>
    public void Setup()
    {
        if (!force_hidden) return;
        force_hidden = false;
        ForceHidden(hidden_no_shadow);
    }

    // ---- contents ----

    public void AsignarContenido(Contenido? c)
    {
        if (!c.IsAlive()) return;
        var old = c.mySlot;
        if (old.IsAlive() && old != this && old.myContenido == c) old.myContenido = null;
        RawAsignarContenido(c);
    }

    public void RawAsignarContenido(Contenido? c)
    {
        if (!c.IsAlive()) return;
        if (!c.SceneObject.ActiveInHierarchy) c.SceneObject.SetActive(true);
        myContenido = c;
        c.Transform.SetParent(Transform, keepWorld: true);
        c.mySlot = c.previous_slot = this;
        c.Transform.LocalPosition = Vector3.Zero;
        if (c.rendererContenido.IsAlive() && c.rendererContenido.Transform.Parent is { } pivot)
        {
            Tweens.Kill(pivot);
            pivot.LocalScale = Vector3.One;
        }
        var active = Area.active_area;
        if (!active.IsAlive()) return;
        if (myArea == active)
        {
            if (hidden) c.HideHard(); else c.ShowHard();
        }
        else if (is_raft_slot) c.ShowHard();
        else c.HideHard();
    }

    /// <summary>Sends the content of this cell back where it came from, or to a free wrap neighbour, or to its start.</summary>
    public void RemoveContenido() => RemoveContenido(new HashSet<Slot>());

    private void RemoveContenido(HashSet<Slot> visited)
    {
        var c = myContenido;
        if (!c.IsAlive()) return;
        visited.Add(this);
        var previous = c.previous_slot;
        // a content whose former cell is already being cleared further up the chain would loop for ever: it
        // takes a free neighbour instead
        bool repeat = previous != this && previous != null && visited.Contains(previous);
        if (previous.IsAlive() && !repeat)
        {
            if (previous.myContenido != c && previous.myContenido.IsAlive()) previous.RemoveContenido(visited);
            previous.AsignarContenido(c);
        }
        else
        {
            Slot? free = null;
            foreach (var d in new[] { MathX.Right, MathX.Down, MathX.Left, MathX.Up })
            {
                var s = GetSlotLoop(d);
                if (s != null && !s.myContenido.IsAlive()) { free = s; break; }
            }
            if (free != null) free.AsignarContenido(c);
            else c.Reset();
        }
        c.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Pushes the content of this cell to the nearest free cell (at once, or after a physics step in an absent area).</summary>
    public void FreeSlotCheck()
    {
        var old = myContenido;
        if (!old.IsAlive()) return;
        var active = Area.active_area;
        if (!active.IsAlive() || !myArea.IsAlive() || myArea == active || active.connected_with.Contains(myArea))
        {
            FreeSlotAction(old);
            return;
        }
        // the cells of an absent area must be present for the queries
        myArea.SceneObject.SetActive(true);
        StartRoutine(FreeSlotRoutine(old));
    }

    public IEnumerator FreeSlotRoutine(Contenido old)
    {
        _pendingPushes++;
        try
        {
            yield return WaitPhysicsStep.Instance;
            FreeSlotAction(old);
        }
        finally
        {
            _pendingPushes--;
        }
        // switching the area off stops every routine in it: a push still waiting there would be lost
        if (myArea.IsAlive() && !AnyPushWaitingIn(myArea)) myArea.SceneObject.SetActive(false);
    }

    /// <summary>Pushes of this cell waiting for their physics step in an absent area.</summary>
    private int _pendingPushes;

    private static bool AnyPushWaitingIn(Area area)
    {
        foreach (var s in area.GetComponentsInChildren<Slot>(includeInactive: true))
            if (s._pendingPushes > 0) return true;
        return false;
    }

    public void FreeSlotAction(Contenido old)
    {
        var target = SlotUtils.GetFreeSlotAroundPos(Transform.Position, null);
        if (target == null)
        {
            // a full grid: the content keeps its cell rather than being lost between cells
            Log.Warning($"No free cell to push '{old.SceneObject.Name}' to; it stays on its cell.", SceneObject);
            return;
        }
        target.AsignarContenido(old);
        if (myContenido == old) myContenido = null;
        if (myArea.IsAlive() && myArea == Area.active_area) old.BigBounce();
    }

    // ---- tiles ----

    public void AsignarTile(Tile t)
    {
        myTile = t;
        t.Transform.Parent?.SetParent(Transform, keepWorld: true);
        var r = t.GetRenderer();
        if (r != null) r.MaskInteraction = is_raft_slot ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None;
    }

    public void RawAsignarTile(Tile t)
    {
        AsignarTile(t);
        if (t.Transform.Parent is { } holder) holder.LocalPosition = Vector3.Zero;
        var r = t.GetRenderer();
        if (r != null) r.Enabled = true;
    }

    // ---- neighbours ----

    /// <summary>The neighbour a move or a line walk uses: a manual link, else a run-time link, else the physical cell.</summary>
    public Slot? GetSlot(Vector3 checkDir)
    {
        if (manual_link.AnySet)
        {
            var m = manual_link.For(checkDir);
            if (m.IsAlive() && !m.completely_hidden) return m;
        }
        if (!disable_connection)
        {
            var l = links.For(checkDir);
            if (l.IsAlive() && !l.completely_hidden) return l;
        }
        var s = SlotUtils.GetSlot(Transform.Position + checkDir);
        if (s == null || s.HasLink(-checkDir)) return null;
        return s;
    }

    /// <summary>The neighbour, or the far end of the line behind this cell when there is none (the wrap target).</summary>
    public Slot GetSlotLoop(Vector3 checkDir)
    {
        if (manual_link.AnySet)
        {
            var m = manual_link.For(checkDir);
            if (m.IsAlive() && !m.completely_hidden) return m;
        }
        var l = links.For(checkDir);
        if (l.IsAlive() && !l.completely_hidden) return l;
        return SlotUtils.GetSlotAt(checkDir, this);
    }

    public Slot GetSlotLoop(Vector3 checkDir, bool cut_on_link)
    {
        if (!cut_on_link) return GetSlotLoop(checkDir);
        var m = manual_link.For(checkDir);
        return m ?? SlotUtils.GetSlotAt(checkDir, this);
    }

    /// <summary>The physical neighbour only: none when it links elsewhere on the facing side or rides a raft.</summary>
    public Slot? GetSlotRaw(Vector3 checkDir)
    {
        var s = SlotUtils.GetSlot(Transform.Position + checkDir);
        if (s == null || s.HasLink(-checkDir) || s.is_raft_slot) return null;
        return s;
    }

    public bool HasLink(Vector3 direction) => links.For(direction) != null;

    public bool OnHiddenArea() => myArea.IsAlive() && myArea != Area.active_area;

    public bool IsHidden() => hidden || force_hidden || completely_hidden;

    // ---- after a move ----

    public void ClearAfterMovement()
    {
        movement_init_slot = false;
        if (myContenido.IsAlive()) myContenido.Transform.LocalPosition = Vector3.Zero;
        if (myTile.IsAlive())
        {
            if (myTile.Transform.Parent is { } holder) holder.LocalPosition = Vector3.Zero;
            myTile.UpdateTileZone(baseTileSet, false);
        }
        if (!myArea.IsAlive()) return;
        if (hidden_but_active || OnHiddenArea())
        {
            if (!hidden) Hide();
        }
        else if (hidden) Show();
    }

    // ---- visibility ----

    /// <summary>Hidden with its room: the cell stays in the grid, its tile and content are not drawn.</summary>
    public void Hide()
    {
        hidden = true;
        if (myTile.IsAlive()) myTile.HideHard();
        if (myContenido.IsAlive()) myContenido.HideHard();
        if (currentLoopParticles.IsAlive()) SceneObject.Destroy(currentLoopParticles.SceneObject);
        if (!disable_zone_child && !is_raft_slot && zone_child_slot.IsAlive()) zone_child_slot.SetActive(false);
    }

    public void Show()
    {
        if (hidden_but_active) return;
        hidden = false;
        if (myTile.IsAlive()) myTile.ShowHard();
        if (myContenido.IsAlive()) myContenido.ShowHard();
        if (!has_bridge && !disable_zone_child && !is_raft_slot && zone_child_slot.IsAlive()) zone_child_slot.SetActive(true);
    }

    /// <summary>Makes the cell a hole at once, with the look its flags choose.</summary>
    public void ForceHidden(bool is_bridge)
    {
        completely_hidden = true;
        if (!hidden_but_active && myCollider != null) myCollider.Enabled = false;
        var tile = myTile.IsAlive() ? myTile : GetTile();
        var content = myContenido.IsAlive() ? myContenido : null;
        if (hidden_but_active)
        {
            tile?.HideHard();
            content?.HideHard();
            disable_zone_child = true;
        }
        else if (is_bridge || hidden_no_shadow)
        {
            var r = tile?.GetRenderer();
            if (r != null) r.Enabled = false;
            disable_zone_child = true;
        }
        else if (static_hidden)
        {
            tile?.StaticHidden();
            content?.HiddenSlot();
            disable_zone_child = false;
        }
        else
        {
            tile?.RegularHidden();
            content?.HiddenSlot();
            disable_zone_child = false;
        }
        if (!is_raft_slot && disable_zone_child && zone_child_slot.IsAlive()) zone_child_slot.SetActive(false);
        // one rewind per hole: a second call while the hero still stands here must not rewind her twice
        if (!hidden_but_active && !_undoPending)
        {
            var line = SlotLine.instance;
            if (line.IsAlive() && line.mainObj.IsAlive() && content == line.mainObj)
            {
                _undoPending = true;
                StartRoutine(Undo());
            }
        }
        GetComponent<SlotLink>()?.HideExit();
    }

    private bool _undoPending;
    private bool _waitingForMove;

    /// <summary>The animated hole of scripted events: after any move through the cell, with the appear effect.</summary>
    public void ForceHidden()
    {
        if (completely_hidden) return;
        if (on_movement_list)
        {
            if (!_waitingForMove) StartRoutine(WaitForMovementHidden());
            return;
        }
        HoleWithEffect();
    }

    private void HoleWithEffect()
    {
        if (myArea.IsAlive() && myArea == Area.active_area) ExecuteChangeAnimation();
        ForceHidden(false);
    }

    /// <summary>A hole without the effect, for scene events.</summary>
    public void DiscreteForceHidden(bool complete) => ForceHidden(complete);

    /// <summary>Holds input until the running move has ended, then makes the hole.</summary>
    public IEnumerator WaitForMovementHidden()
    {
        var line = SlotLine.instance;
        _waitingForMove = true;
        line?.AddMovementBlocker();
        try
        {
            while (line.IsAlive() && line.on_movement) yield return null;
            // the cell may still be marked for a move that was cut short: asking again here would only wait again
            if (!completely_hidden) HoleWithEffect();
        }
        finally
        {
            _waitingForMove = false;
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    /// <summary>Turns a hole back into floor; outside the active area only its state, no look or effect.</summary>
    public void RevertForceHidden()
    {
        CheckIfRaft();
        force_hidden = completely_hidden = false;
        if (!myCollider.IsAlive()) myCollider = GetComponent<BoxCollider>();
        if (myCollider != null) myCollider.Enabled = true;
        disable_zone_child = false;
        hidden_no_shadow = false;
        GetComponent<SlotLink>()?.ShowExit();
        bool active = myArea.IsAlive() && myArea == Area.active_area;
        (myTile.IsAlive() ? myTile : GetTile())?.RevertHiddenSlot(active);
        if (!active) return;
        if (myContenido.IsAlive()) myContenido.RevertHiddenSlot();
        ExecuteChangeAnimation();
        Show();
        if (!(has_bridge && is_raft_slot) && zone_child_slot.IsAlive()) zone_child_slot.SetActive(true);
    }

    /// <summary>A rolled-up floor: a hole with no tile drawn, its content dimmed.</summary>
    public void RollHidden()
    {
        completely_hidden = true;
        if (myCollider != null) myCollider.Enabled = false;
        disable_zone_child = false;
        var r = (myTile.IsAlive() ? myTile : GetTile())?.GetRenderer();
        if (r != null) r.Enabled = false;
        if (myContenido.IsAlive()) myContenido.HiddenSlot();
    }

    /// <summary>Unrolls the floor again.</summary>
    public void ShowBridgeTile()
    {
        completely_hidden = false;
        if (!myCollider.IsAlive()) myCollider = GetComponent<BoxCollider>();
        if (myCollider != null) myCollider.Enabled = true;
        bool active = myArea.IsAlive() && myArea == Area.active_area;
        (myTile.IsAlive() ? myTile : GetTile())?.RevertHiddenSlot(active);
        if (!active) return;
        if (myContenido.IsAlive()) myContenido.RevertHiddenSlot();
        Show();
    }

    /// <summary>A raft floating over this cell moves off it before the cell comes back.</summary>
    public void CheckIfRaft()
    {
        var respawn = GetComponent<RespawnRaftPosition>();
        if (respawn == null) return;
        var over = RaftCellAt(Transform.Position);
        if (over == null) return;
        var raft = over.Transform.Parent?.Parent;
        if (raft == null) return;
        var target = respawn.target_pos;
        var dest = target != null && CellAt(target.Position) != null ? respawn.alt_pos : target;
        if (dest == null)
        {
            Log.Warning($"The raft respawn point on '{SceneObject.Path}' has no place to send the raft to.", SceneObject);
            return;
        }
        raft.Position = dest.Position;
    }

    private static Slot? CellAt(Vector3 p) =>
        PhysicsQuery.OverlapBox(new Vector2(p.X, p.Y), new Vector2(0.125f), 0f, SlotUtils.SlotMask)?.SceneObject.GetComponent<Slot>();

    private Slot? RaftCellAt(Vector3 p)
    {
        foreach (var hit in PhysicsQuery.OverlapBoxAll(new Vector2(p.X, p.Y), new Vector2(0.125f), 0f, SlotUtils.SlotMask))
        {
            var s = hit.SceneObject.GetComponent<Slot>();
            if (s != null && s != this && s.Transform.Parent is { } parent && parent.SceneObject.Layer == 15) return s;
        }
        return null;
    }

    /// <summary>The hero's rewind off a cell that opened under her: a second, then the last move played back.</summary>
    public IEnumerator Undo()
    {
        var line = SlotLine.instance;
        line?.AddMovementBlocker();
        try
        {
            yield return new WaitSeconds(0.5f);
            var audio = AudioController.instance;
            if (audio.IsAlive()) audio.ExecuteOneShot(audio.hurt_rewind);
            yield return new WaitSeconds(0.5f);
            RevertForceHidden();
            if (!line.IsAlive()) yield break;
            var back = -line.last_completed_direction;
            if (MathX.IsZero(back))
            {
                // no move since the load to play back: the hero is pushed aside when the cell stays a hole
                if (hide_on_undo)
                {
                    FreeSlotCheck();
                    ForceHidden(false);
                }
                yield break;
            }
            line.MoveInit(this, back, true);
            if (hide_on_undo) ForceHidden();
        }
        finally
        {
            _undoPending = false;
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    /// <summary>The appear effect of a cell that changes state: a sound and an effect copy, skipped far off screen.</summary>
    public void ExecuteChangeAnimation()
    {
        var r = (myTile.IsAlive() ? myTile : GetTile())?.GetRenderer();
        var cam = Camera.Main;
        if (r != null && !r.IsVisible && cam != null)
        {
            var d = new Vector2(Transform.Position.X - cam.Transform.Position.X, Transform.Position.Y - cam.Transform.Position.Y);
            if (d.Length() >= 20f) return;
        }
        if (ignore_toggle_animation) return;
        var template = custom_appear_effect;
        if (template == null)
        {
            var audio = AudioController.instance;
            if (audio.IsAlive()) audio.ExecuteOneShot(audio.tile_appear);
            template = CustomResources.instance.IsAlive() ? CustomResources.instance.state_change_anim : null;
        }
        if (template == null) return;
        var area = GetArea();
        SceneObject.Instantiate(template, Transform.Position, 0f, area.IsAlive() ? area.scenery : null);
    }

    // ---- ripple ----

    /// <summary>A ripple out from this cell: its tile, then its four neighbours, the diagonals and the ring beyond.</summary>
    public void ShakeStarter()
    {
        // a collision ripples every time: the cell keeps its ripple for the next, unless that one is still running
        _ripple ??= new RippleSteps(this);
        StartPooledRoutine((_ripple.Running ? new RippleSteps(this) : _ripple).Begin());
    }

    public IEnumerator ShakeRoutine() => new RippleSteps(this).Begin();

    private RippleSteps? _ripple;

    private const float RippleStep = 0.125f;
    private static readonly WaitSeconds RippleFirst = new(RippleStep);
    private static readonly WaitSeconds RippleSecond = new(RippleStep * 0.5f);
    private static readonly WaitSeconds RippleThird = new(RippleStep * 0.75f);
    private static readonly Vector3[] RippleSides = { MathX.Up, MathX.Down, MathX.Right, MathX.Left };
    private static readonly Vector3[] RippleDiagonals =
        { MathX.Right + MathX.Up, MathX.Left + MathX.Up, MathX.Right + MathX.Down, MathX.Left + MathX.Down };

    /// <summary>The ripple's steps, written out so a cell can keep them: each shakes a ring of tiles, then waits.</summary>
    private sealed class RippleSteps : IEnumerator, IDisposable
    {
        private readonly Slot _cell;
        private readonly Slot?[] _ring = new Slot?[4];
        private int _step = -1;
        private object? _current;

        public RippleSteps(Slot cell) { _cell = cell; }

        public bool Running => _step >= 0;

        public RippleSteps Begin()
        {
            _step = 0;
            return this;
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            var cell = _cell;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    cell.Shake(1f);
                    _current = RippleFirst;
                    return true;
                case 1:
                    _step = 2;
                    for (int i = 0; i < 4; i++)
                    {
                        _ring[i] = cell.GetSlot(RippleSides[i]);
                        _ring[i]?.Shake(0.75f);
                    }
                    _current = RippleSecond;
                    return true;
                case 2:
                {
                    _step = 3;
                    var p = cell.Transform.Position;
                    foreach (var diagonal in RippleDiagonals)
                        SlotUtils.GetSlot(p + diagonal * 0.75f)?.Shake(0.5f);
                    _current = RippleThird;
                    return true;
                }
                case 3:
                    for (int i = 0; i < 4; i++)
                        if (_ring[i].IsAlive()) _ring[i]!.GetSlot(RippleSides[i])?.Shake(0.25f);
                    Dispose();
                    return false;
                default:
                    return false;
            }
        }

        public void Dispose()
        {
            _step = -1;
            _current = null;
            Array.Clear(_ring);
        }

        public void Reset() => Begin();
    }

    /// <summary>One punch of the tile's scale.</summary>
    public void Shake(float shake_mlt)
    {
        var tile = myTile.IsAlive() ? myTile : GetTile();
        if (tile == null) return;
        var t = tile.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        Tweens.PunchScaleUnheld(t, new Vector3(shake_mlt * 0.5f), SlotLine.Duration, vibrato: 10, elasticity: 1f);
    }
}
