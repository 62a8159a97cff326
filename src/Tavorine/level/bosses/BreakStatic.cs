using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A group of block pieces the hero lifts off the grid, carries as one rigid cluster under <see cref="custom_parent"/>
/// and puts down elsewhere; at most one group is carried at a time (<see cref="current"/>). A group with a
/// <see cref="ChargePunch"/> is gathered piece by piece instead, and one with a <see cref="LastHitPosOverwrite"/>
/// is never put down: it stays carried until a core breaks it.
/// </summary>
public sealed class BreakStatic : Component
{
    /// <summary>Colliders on this layer refuse a put-down of travelling cells, as cells do.</summary>
    public const int PutDownBlockerLayer = 17;

    /// <summary>A put-down of travelling cells needs this box around each piece free of cells and blockers.</summary>
    public static readonly Vector2 PutDownBox = new(0.5f, 0.5f);

    /// <summary>Time a gathered piece takes to fly to its place in the cluster.</summary>
    public const float GatherTime = 0.5f;

    private sealed class PerHost
    {
        public BreakStatic? Current;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The group being carried, if any.</summary>
    public static BreakStatic? current { get => _host.Value.Current; set => _host.Value.Current = value; }

    public SceneObject? static_back;
    public SceneObject? glow;
    public SceneObject? wrong_placement;
    public SoundEventRef line_activate;
    public SoundEventRef line_off;
    public SoundEventRef pipeblock_pick;
    public SoundEventRef pipeblock_place;
    public SoundEventRef pipeblock_block;
    public SoundEmitter? on_loop;
    public Transform? custom_parent;
    public List<Contenido?> pieces = new();
    public bool keep_slot_in_place;
    public SceneObject? custom_camera;
    public float freq = 10f;
    public float amp = 100f;

    // the sorting order each piece's look had on the grid, given back at the put-down
    private readonly Dictionary<SpriteRenderer, int> _groundOrder = new();
    private readonly List<Collider> _hits = new();
    private FollowPoint? _followPoint;
    private bool _holdsPieces;
    private bool _ignoreStarted;

    public bool IsCarried => current == this;

    protected override void OnCreate()
    {
        foreach (var p in pieces)
        {
            if (!p.IsAlive()) continue;
            var piece = p.GetComponent<BreakStaticPiece>();
            if (piece != null) piece.SetUpPiece(this);
        }
    }

    protected override void OnDisable()
    {
        // a group gone from play (its scene unloaded, switched off) must not block every later lift
        if (current != this) return;
        current = null;
        GiveBackInteractions();
    }

    // ---- the interaction of every piece ----

    public void Interaction()
    {
        var punch = GetComponent<ChargePunch>();
        if (punch != null && punch.IsActiveAndEnabled)
        {
            Gather(punch);
            return;
        }
        if (!current.IsAlive())
        {
            if (on_loop.IsAlive()) on_loop.Play();
            OneShot(line_activate);
            OneShot(pipeblock_pick);
            ON();
            return;
        }
        if (current == this) OFF();
    }

    private void Gather(ChargePunch punch)
    {
        int i = punch.current_index;
        if (i < 0 || i >= pieces.Count || !pieces[i].IsAlive())
        {
            Log.Warning($"Block group '{SceneObject.Path}': no piece {i} to gather.", this);
            return;
        }
        var p = pieces[i]!;
        FollowHeroNow();
        RaiseLook(p);
        p.Transform.SetParent(custom_parent, keepWorld: true);
        _holdsPieces = true;
        var overwrite = GetComponent<LastHitPosOverwrite>();
        if (overwrite != null && i < overwrite.positions.Length)
        {
            Tweens.Kill(p.Transform);
            Tweens.LocalMove(p.Transform, overwrite.positions[i], GatherTime);
        }
        var cell = p.mySlot;
        if (cell.IsAlive())
        {
            cell.SceneObject.SetActive(false);
            cell.Transform.SetParent(custom_parent, keepWorld: true);
        }
        punch.Increase();
    }

    // ---- lift ----

    public void ON()
    {
        if (static_back.IsAlive()) static_back.SetActive(true);
        if (glow.IsAlive()) glow.SetActive(true);
        if (GetComponent<ChargePunch>() == null) SnapFollowPoint();

        var manager = InteractionManager.instance;
        var own = GetComponent<SimpleInteraction>();
        if (manager.IsAlive())
        {
            if (own != null)
            {
                manager.forced_interaction = own;
                manager.Check();
            }
            else
            {
                manager.StartIgnore();
                _ignoreStarted = true;
            }
        }

        current = this;
        if (custom_camera.IsAlive()) custom_camera.SetActive(true);

        FollowHeroNow();
        foreach (var p in pieces)
        {
            if (!p.IsAlive()) continue;
            RaiseLook(p);
            p.Transform.SetParent(custom_parent, keepWorld: true);
            p.Transform.LocalPosition = Snapped(p.Transform.LocalPosition);
            var cell = p.mySlot;
            if (keep_slot_in_place)
            {
                if (cell.IsAlive() && cell.myContenido == p) cell.myContenido = null;
                p.mySlot = null;
            }
            else if (cell.IsAlive())
            {
                cell.SceneObject.SetActive(false);
                cell.Transform.SetParent(custom_parent, keepWorld: true);
                cell.Transform.LocalPosition = Snapped(cell.Transform.LocalPosition);
            }
        }
        _holdsPieces = true;
        Log.Info($"Block group '{SceneObject.Name}' lifted.", this);
    }

    /// <summary>Whole numbers in x and y, halves to the even number, z 0: a lifted piece's place under the carrier.</summary>
    public static Vector3 Snapped(Vector3 local) =>
        new(MathF.Round(local.X, MidpointRounding.ToEven), MathF.Round(local.Y, MidpointRounding.ToEven), 0f);

    // ---- put down ----

    public void OFF()
    {
        if (GetComponent<LastHitPosOverwrite>() != null) return;
        if (current != this) return;

        bool refused = false;
        foreach (var p in pieces)
        {
            if (!p.IsAlive()) continue;
            if (Fits(p.Transform.Position)) continue;
            refused = true;
            if (wrong_placement.IsAlive())
            {
                var area = Area.active_area;
                SceneObject.Instantiate(wrong_placement, p.Transform.Position, 0f, area.IsAlive() ? area.scenery : null);
            }
        }
        if (refused)
        {
            OneShot(pipeblock_block);
            Log.Info($"Block group '{SceneObject.Name}' cannot be put down here.", this);
            return;
        }

        if (static_back.IsAlive()) static_back.SetActive(false);
        if (glow.IsAlive()) glow.SetActive(false);
        OneShot(line_off);
        OneShot(pipeblock_place);
        if (on_loop.IsAlive()) on_loop.Stop();
        SnapFollowPoint();
        if (custom_camera.IsAlive()) custom_camera.SetActive(false);
        current = null;
        FollowHeroNow();

        foreach (var p in pieces)
        {
            if (!p.IsAlive()) continue;
            LowerLook(p);
            if (keep_slot_in_place) p.PlaceHere();
            else
            {
                var cell = p.mySlot;
                if (cell.IsAlive())
                {
                    var area = cell.myArea;
                    cell.Transform.SetParent(area.IsAlive() ? area.slots : null, keepWorld: true);
                    cell.SceneObject.SetActive(true);
                    p.Transform.SetParent(cell.Transform, keepWorld: true);
                    p.Transform.LocalPosition = Vector3.Zero;
                }
            }
            if (p.renderer_parent != null) p.renderer_parent.LocalPosition = Vector3.Zero;
        }
        _holdsPieces = false;
        GiveBackInteractions();
        Log.Info($"Block group '{SceneObject.Name}' put down.", this);
    }

    /// <summary>Whether a piece may land at <paramref name="at"/>: on a cell when cells stay behind, clear of cells and blockers when they travel.</summary>
    private bool Fits(Vector3 at)
    {
        if (keep_slot_in_place) return SlotUtils.GetSlot(at) != null;
        PhysicsQuery.OverlapBoxAll(new Vector2(at.X, at.Y), PutDownBox, 0f, (1 << Slot.Layer) | (1 << PutDownBlockerLayer), _hits);
        bool free = _hits.Count == 0;
        _hits.Clear();
        return free;
    }

    // ---- removal ----

    public void Destroy()
    {
        if (on_loop.IsAlive()) on_loop.Stop();
        if (static_back.IsAlive()) static_back.SetActive(false);
        if (glow.IsAlive()) glow.SetActive(false);
        // only the carried group owns the statics, the camera and the prompt; another one's stay as they are
        if (current == this)
        {
            current = null;
            if (custom_camera.IsAlive()) custom_camera.SetActive(false);
            SnapFollowPoint();
            GiveBackInteractions();
        }
        foreach (var p in pieces)
            if (p.IsAlive()) p.DisableObject();
        _holdsPieces = false;
        Log.Info($"Block group '{SceneObject.Name}' broken.", this);
    }

    // ---- while carried ----

    protected override void OnFrame()
    {
        if (current != this) return;
        var host = EngineHost.Current;
        float t = (float)host.Time, dt = host.DeltaTime;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.IsAlive() || p.renderer_parent == null) continue;
            float phase = (t + i) * freq;
            // the offset scales with the frame time, as it always has: a slower frame shakes harder
            p.renderer_parent.LocalPosition = new Vector3(dt * amp * MathF.Sin(phase), dt * amp * MathF.Cos(phase), 0f);
        }
        if (static_back.IsAlive() && Hero() is { } hero) static_back.Transform.Position = hero.Position;
    }

    // after the hero's slide has moved her this frame
    protected override void OnAfterFrame()
    {
        if (_holdsPieces) FollowHeroNow();
    }

    private void FollowHeroNow()
    {
        if (custom_parent.IsAlive() && Hero() is { } hero) custom_parent.Position = hero.Position;
    }

    // ---- helpers ----

    private void GiveBackInteractions()
    {
        var manager = InteractionManager.instance;
        if (!manager.IsAlive()) return;
        var own = GetComponent<SimpleInteraction>();
        if (manager.forced_interaction == own && own != null) manager.forced_interaction = null;
        // the ignore is given back only by the group that started it
        if (_ignoreStarted)
        {
            _ignoreStarted = false;
            manager.StopIgnore();
        }
        else manager.Check();
    }

    private void RaiseLook(Contenido p)
    {
        var look = p.rendererContenido;
        if (look == null || _groundOrder.ContainsKey(look)) return;
        _groundOrder[look] = look.SortingOrder;
        look.SortingOrder += 1;
    }

    private void LowerLook(Contenido p)
    {
        var look = p.rendererContenido;
        if (look == null || !_groundOrder.Remove(look, out int order)) return;
        look.SortingOrder = order;
    }

    private void SnapFollowPoint()
    {
        if (!_followPoint.IsAlive()) _followPoint = FindFollowPoint();
        if (_followPoint.IsAlive()) _followPoint.Immediate();
    }

    // looked for only at a lift or a put-down, never per frame
    private static FollowPoint? FindFollowPoint()
    {
        foreach (var scene in EngineHost.Current.LoadedScenes)
            foreach (var root in scene.GetRootObjects())
            {
                var f = root.GetComponentInChildren<FollowPoint>(includeInactive: true);
                if (f != null) return f;
            }
        return null;
    }

    private static Transform? Hero()
    {
        var line = SlotLine.instance;
        return line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.Transform : null;
    }

    private static void OneShot(SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sound);
    }
}
