using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Grid;

/// <summary>
/// The hero's companion: while linked, its line moves with every move of the hero. Linked by its interaction
/// (toggle mode) or for as long as the interact button is held (hold mode); a tether is drawn while linked.
/// </summary>
public sealed class TavorineFollow : Component
{
    public bool move;
    public Vector3 dir_to_player;
    public Contenido? myContenido;
    public LineRenderer? line;
    public SoundEventRef follow_on = AudioController.Sfx("follow_on");
    public SoundEventRef follow_off = AudioController.Sfx("follow_off");
    public bool toggle_mode = true;
    public bool wait_frame;
    public ParticleEmitter? back_0;
    public ParticleEmitter? back_1;

    protected override void OnFirstFrame()
    {
        myContenido = GetComponent<Contenido>();
        if (line.IsAlive() && line!.PositionCount < 2) line.PositionCount = 2;
        if (back_0.IsAlive()) back_0.SceneObject.SetActive(false);
        if (back_1.IsAlive()) back_1.SceneObject.SetActive(false);
    }

    protected override void OnEnable() => SlotLine.OnMovementStart += CheckAreas;

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= CheckAreas;
        // during teardown the grid may already be gone: there is nothing left to unlink then
        if (SlotLine.instance.IsAlive()) Disable();
    }

    private static SlotLine? Grid => SlotLine.instance.IsAlive() ? SlotLine.instance : null;

    private Slot? MyCell()
    {
        var c = myContenido.IsAlive() ? myContenido : GetComponent<Contenido>();
        return c.IsAlive() && c!.mySlot.IsAlive() ? c.mySlot : null;
    }

    /// <summary>The companion's interaction: links or unlinks, only in the room the hero is in.</summary>
    public void Interaction()
    {
        var grid = Grid;
        var cell = MyCell();
        if (grid == null || cell == null || !cell.myArea.IsAlive() || cell.myArea != Area.active_area) return;
        if (grid.tavorine_follow.IsAlive()) Disable();
        else Enable();
    }

    public void Enable()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(follow_on);
        var grid = Grid;
        if (grid == null) return;
        grid.tavorine_follow = this;
        if (back_0.IsAlive()) back_0.SceneObject.SetActive(true);
        if (back_1.IsAlive())
        {
            if (grid.mainObj.IsAlive())
            {
                back_1.Transform.SetParent(grid.mainObj!.Transform, keepWorld: false);
                back_1.Transform.LocalPosition = Vector3.Zero;
            }
            back_1.SceneObject.SetActive(true);
        }
    }

    public void Disable()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(follow_off);
        var grid = Grid;
        if (grid != null) grid.tavorine_follow = null;
        if (back_0.IsAlive()) back_0.SceneObject.SetActive(false);
        if (back_1.IsAlive()) back_1.SceneObject.SetActive(false);
    }

    /// <summary>At a move start: the link breaks when the next cells of companion and hero lie in different rooms.</summary>
    public void CheckAreas(Vector3 dir)
    {
        var grid = Grid;
        if (grid == null || grid.tavorine_follow != this) return;
        var mine = MyCell();
        var hero = grid.mainObj.IsAlive() ? grid.mainObj!.mySlot : null;
        if (mine == null || !hero.IsAlive()) return;
        var a = mine.GetSlotLoop(dir);
        var b = hero!.GetSlotLoop(dir);
        if (a?.myArea != b?.myArea) Disable();
    }

    public void CheckMove(Vector3 dir) { }

    /// <summary>A scene event's step toward the hero, when one was asked for.</summary>
    public void Move()
    {
        if (move) StartRoutine(MoveRoutine());
    }

    public IEnumerator MoveRoutine()
    {
        move = false;
        var grid = Grid;
        if (grid == null) yield break;
        grid.AddMovementBlocker();
        try
        {
            var cell = SlotUtils.GetSlot(Transform.Position);
            if (cell != null) grid.MoveInit(cell, dir_to_player, true);
            while (grid.IsAlive() && grid.on_movement) yield return null;
        }
        finally
        {
            if (grid.IsAlive()) grid.RemoveMovementBlocker();
        }
    }

    protected override void OnFrame()
    {
        var grid = Grid;
        if (grid == null) return;
        var linked = grid.tavorine_follow;
        bool on = linked.IsAlive();
        if (line.IsAlive())
        {
            if (on)
            {
                line!.SetPosition(0, Transform.Position);
                if (grid.mainObj.IsAlive()) line.SetPosition(1, grid.mainObj!.Transform.Position);
            }
            if (line!.Enabled != on) line.Enabled = on;
        }

        // a busy grid still hears the button (a release mid-move unlinks at once); the first free frame does not
        if (grid.isBusy()) wait_frame = true;
        else if (wait_frame)
        {
            wait_frame = false;
            return;
        }
        if (toggle_mode) return;
        var input = MyPlayerInput.instance;
        bool held = input.IsAlive() && input!.action_a;
        grid.tavorine_follow = held ? this : null;
    }
}
