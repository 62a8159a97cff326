/*
 * Makes a list of contents copy the moves of the content this component belongs to. The handlers
 * given to MoveListeners act only while that content's cell is on the moving line: PuedeMoverse
 * first marks the driven contents as movable, then Move steps or bumps each one. The shared state
 * is puede_moverse on the driven contents, which is si only during a move and is put back to no
 * afterwards and on disable.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// A content that drives others: when its own line moves, every driven content steps one cell the same way where
/// the way opens, or bumps. Driven contents stand fast between moves.
/// </summary>
public sealed class Remote : Component
{
    public Contenido? my_contenido;
    public List<Contenido?> move_other = new();
    public SoundEventRef bird_control;

    // cells already walked by one driven content's way ahead; a ring of full cells must end the walk
    private readonly HashSet<Slot> _walked = new();
    private MoveListeners? _listeners;

    protected override void OnEnable()
    {
        if (!my_contenido.IsAlive()) my_contenido = GetComponent<Contenido>();
        (_listeners ??= new(PuedeMoverse, CheckMovement, ResetPuedeMoverse, ResetPuedeMoverse)).Add();
    }

    protected override void OnDisable()
    {
        _listeners?.Remove();
        ResetPuedeMoverse();
    }

    private bool OnMovingLine() =>
        my_contenido.IsAlive() && my_contenido!.mySlot.IsAlive() && my_contenido.mySlot!.on_movement_list;

    public void PuedeMoverse(Vector3 dir)
    {
        if (!OnMovingLine()) return;
        // A driven content with no neighbouring cell in that direction is not marked, so it still
        // counts as an obstacle.
        foreach (var c in move_other)
            if (c.IsAlive() && c!.mySlot.IsAlive() && c.mySlot!.GetSlot(dir) != null) c.puede_moverse = Contenido.PuedeMoverse.si;
    }

    public void CheckMovement(Vector3 dir)
    {
        if (OnMovingLine()) Move(dir);
    }

    public void ResetPuedeMoverse()
    {
        foreach (var c in move_other)
            if (c.IsAlive()) c!.puede_moverse = Contenido.PuedeMoverse.no;
    }

    /// <summary>
    /// When the content ahead of the own one is fixed and not driven, the driven contents are still
    /// made to move. The flags are cleared only after that, because Move reads them to decide what
    /// lets a content through.
    /// </summary>
    public void ResetPuedeMoverse(Vector3 dir)
    {
        if (OnMovingLine())
        {
            var front = my_contenido!.mySlot!.GetSlotLoop(dir).myContenido;
            if (front.IsAlive() && front!.puede_moverse == Contenido.PuedeMoverse.no && !move_other.Contains(front)) Move(dir);
        }
        ResetPuedeMoverse();
    }

    private bool Driven(Contenido? c)
    {
        if (!c.IsAlive()) return false;
        foreach (var d in move_other)
            if (d == c) return true;
        return false;
    }

    public void Move(Vector3 dir)
    {
        if (my_contenido.IsAlive()) my_contenido!.GetComponent<ChangeSpriteOnMovement>()?.Bump(dir);
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio!.ExecuteOneShot(bird_control);
        var own_area = my_contenido.IsAlive() && my_contenido!.mySlot.IsAlive() ? my_contenido.mySlot!.myArea : null;
        foreach (var c in move_other)
        {
            if (!c.IsAlive() || !c!.mySlot.IsAlive()) continue;
            c.puede_moverse = Contenido.PuedeMoverse.no;
            var area = c.mySlot!.myArea;
            // Contents in another area than the own one are left out altogether, without even a
            // bump.
            if (area != own_area) continue;
            var target = c.mySlot.GetSlot(dir);
            var walk = target;
            bool blocked = false;
            _walked.Clear();
            // Walks ahead to the first free cell. With c on cell 1, another driven content on cell
            // 2 and cell 3 free, the walk ends on 3 and c steps to 2; if there is no cell 3, walk
            // becomes null and c bumps.
            while (walk != null && (walk.myContenido.IsAlive() || walk.act_like_immovable))
            {
                if (!_walked.Add(walk)) { blocked = true; break; }
                var o = walk.myContenido.IsAlive() ? walk.myContenido : null;
                // On the moving line anything not marked no will make room, and so will an empty
                // cell that acts as immovable. Off the line only another driven content makes
                // room, so such an empty cell blocks.
                bool passes = walk.on_movement_list
                    ? o == null || o.puede_moverse != Contenido.PuedeMoverse.no
                    : o != null && o != c && Driven(o);
                if (!passes) { blocked = true; break; }
                walk = walk.GetSlot(dir);
            }
            if (!blocked && walk != null && target != null && target.myArea == area)
                c.MoverContinuo(target.Transform.Position, SlotLine.Duration, true, true);
            else c.Bump(dir, false);
        }
    }
}
