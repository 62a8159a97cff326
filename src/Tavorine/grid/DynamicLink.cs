using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

/// <summary>
/// A portal: a content that joins the cell beside it to the cell beside its partner, so lines run through the
/// pair as if the two cells were neighbours. Carried by a move it re-links from where it lands. Each portal
/// draws the line of cells that feeds it; the pair's shared line changes colour while the hero is on either.
/// </summary>
public sealed class DynamicLink : Component
{
    public SoundEventRef portal_looping_sfx = AudioController.Sfx("portal_loop");
    public Color color_a = new(1f, 0.85f, 0.3f, 1f);
    public Color color_b = new(0.55f, 0.75f, 1f, 0.6f);
    public LineRenderer? parent_line;
    public LineRenderer? myLine;
    public bool right;
    public bool left;
    public bool up;
    public bool down;
    public Vector3 dir;
    public Slot? mySlot;
    public DynamicLink? other_side;
    public Contenido? myContenido;
    public bool editor_manual_update;
    public bool player_on_line;
    public bool updated;

    private bool _drawn = true;

    protected override void OnCreate()
    {
        // on the portal's own object: its children are the content's pivot and sprite
        myLine = SceneObject.AddComponent<LineRenderer>();
        myLine.PositionCount = 2;
        myLine.SortingOrder = -10;
        myLine.StartWidth = myLine.EndWidth = 0.08f;
        var res = CustomResources.instance;
        if (res.IsAlive() && res.line_material != null) myLine.SharedMaterial = res.line_material;
        dir = right ? MathX.Left : left ? MathX.Right : up ? MathX.Down : MathX.Up;
        myContenido = GetComponent<Contenido>();
    }

    protected override void OnFirstFrame()
    {
        // the flags and the partner are written after creation by the scene loader
        dir = right ? MathX.Left : left ? MathX.Right : up ? MathX.Down : MathX.Up;
        if (!other_side.IsAlive())
        {
            Log.Error($"Portal '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' has no partner portal; it is switched off.", SceneObject);
            SceneObject.SetActive(false);
            return;
        }
        myContenido = GetComponent<Contenido>();
        if (myLine != null) myLine.StartColor = myLine.EndColor = color_b;
        SetLink();
        UpdateVisuals();
    }

    protected override void OnEnable()
    {
        Area.OnAreaChange += UpdateLine;
        SlotLine.OnMovementStart += ResetFlag;
        SlotLine.OnMovementEnd_InitialPass += UpdateLink;
    }

    protected override void OnDisable()
    {
        Area.OnAreaChange -= UpdateLine;
        SlotLine.OnMovementStart -= ResetFlag;
        SlotLine.OnMovementEnd_InitialPass -= UpdateLink;
    }

    protected override void OnDestroyed()
    {
        if (parent_line != null) Tweens.Kill(parent_line);
    }

    /// <summary>The link direction: the first set flag of right, left, up, down; none without a flag.</summary>
    private Vector3? LinkDirection() =>
        right ? MathX.Right : left ? MathX.Left : up ? MathX.Up : down ? MathX.Down : null;

    /// <summary>Links the cell beside this portal to the cell beside the partner, after dropping the old link.</summary>
    public void SetLink()
    {
        var previous = mySlot;
        if (previous.IsAlive()) DropLinks(previous!);
        mySlot = SlotUtils.GetSlotAnyZ(Transform.Position + dir);
        var f = LinkDirection();
        if (f == null) return;
        var o = -f.Value;
        var far = other_side.IsAlive() ? other_side!.mySlot : null;
        if (mySlot != null && far.IsAlive())
        {
            mySlot.links.Set(f.Value, far);
            far!.links.Set(o, mySlot);
            return;
        }
        if (previous.IsAlive()) previous!.links.Set(f.Value, null);
        if (far.IsAlive()) far!.links.Set(o, null);
    }

    /// <summary>
    /// The cell the portal leaves forgets all its links, and each far end forgets its link back, so no cell is
    /// left joined one way to a cell that no longer leads back.
    /// </summary>
    private static void DropLinks(Slot cell)
    {
        Span<Vector3> dirs = stackalloc Vector3[] { MathX.Right, MathX.Left, MathX.Up, MathX.Down };
        foreach (var d in dirs)
        {
            var target = cell.links.For(d);
            if (target.IsAlive() && target!.links.For(-d) == cell) target.links.Set(-d, null);
        }
        cell.links.Clear();
    }

    private Slot? OwnCell() => myContenido.IsAlive() && myContenido!.mySlot.IsAlive() ? myContenido.mySlot : null;

    private static bool InActiveArea(Slot? cell) => cell.IsAlive() && cell!.myArea.IsAlive() && cell.myArea == Area.active_area;

    public void UpdateLine(Area? old_area, Area new_area)
    {
        if (!InActiveArea(OwnCell() ?? mySlot)) return;
        SetLink();
        UpdateVisuals();
    }

    /// <summary>After each line's move: a portal carried by it re-links from where it now stands.</summary>
    public void UpdateLink()
    {
        var own = OwnCell();
        if (!InActiveArea(own)) return;
        if (own!.on_movement_list) SetLink();
        UpdateVisuals();
    }

    public void ResetFlag(Vector3 move_dir)
    {
        player_on_line = updated = false;
        var line = SlotLine.instance;
        if (!mySlot.IsAlive() || !mySlot!.on_movement_list || !line.IsAlive() || !line!.mainObj.IsAlive()) return;
        if (mySlot.myContenido != line.mainObj) return;
        bool through = (down && MathX.SameDirection(move_dir, MathX.Down)) || (up && MathX.SameDirection(move_dir, MathX.Up))
            || (right && MathX.SameDirection(move_dir, MathX.Right)) || (left && MathX.SameDirection(move_dir, MathX.Left));
        var audio = AudioController.instance;
        if (through && audio.IsAlive()) audio.ExecuteOneShot(portal_looping_sfx);
    }

    /// <summary>Redraws this portal's feeding line; the second of the pair to redraw sets the pair's colour.</summary>
    public void UpdateVisuals()
    {
        if (myLine == null || !other_side.IsAlive()) return;
        var f = LinkDirection() ?? -dir;
        myLine.SetPosition(0, Transform.Position);
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line!.mainObj : null;
        Slot? last = null;
        var seen = new HashSet<Slot>();
        for (var cell = mySlot; cell.IsAlive() && seen.Add(cell!);)
        {
            last = cell;
            var c = cell!.myContenido;
            if (c.IsAlive() && hero.IsAlive() && c == hero) player_on_line = true;
            if (c.IsAlive() && c!.SceneObject == other_side!.SceneObject) break;
            cell = SlotUtils.GetSlot(cell.Transform.Position - f);
        }
        if (other_side!.updated && parent_line != null)
        {
            Tweens.Kill(parent_line);
            var to = player_on_line || other_side.player_on_line ? color_a : color_b;
            var pl = parent_line;
            Tweens.To(pl, () => pl.StartColor, v => pl.StartColor = v, to, 1f);
            Tweens.To(pl, () => pl.EndColor, v => pl.EndColor = v, to, 1f);
        }
        updated = true;
        // without a cell beside it the line is only the portal's own point
        myLine.SetPosition(1, last.IsAlive() ? last!.Transform.Position - f * 0.5f : Transform.Position);
    }

    protected override void OnFrame()
    {
        bool draw = !mySlot.IsAlive() || InActiveArea(mySlot);
        if (draw == _drawn) return;
        _drawn = draw;
        if (myLine != null) myLine.Enabled = draw;
        var sprite = Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0 ? Transform.GetChild(0).GetChild(0) : null;
        sprite?.SceneObject.SetActive(draw);
    }
}
