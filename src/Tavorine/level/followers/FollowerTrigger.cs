/*
 * Watches the hero's moves and trades one follower between a rest cell and her party. CheckTrigger
 * runs before a move starts: if the step crosses between the two passage cells, it either takes
 * the resting follower at once or sets the release flag. That flag is acted on in Release when the
 * move ends, or dropped by Cancel. Take and Give change the party through FollowerArea, then have
 * the blocks re-check it and switch the open and closed objects. FindCells must have resolved the
 * three cells before a crossing can be recognised.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Followers;

/// <summary>
/// A resting place for one follower: walking through its passage (from one of its two cells to the other) takes
/// the follower resting there into the party, or leaves the party's last follower to rest.
/// </summary>
public sealed class FollowerTrigger : Component
{
    public SceneObject? vfx_prefab;
    public SceneObject? open1, open2, closed1, closed2;
    public Transform? bell_pivot1, bell_pivot2;
    public Slot? slot_a, slot_b;
    public Slot? rest_slot;
    public FollowerArea? follower_area;
    public Contenido? resting_follower;
    public FollowerBlock[] blocks = Array.Empty<FollowerBlock>();
    public ParticleEmitter? vfx_obj;
    /// <summary>
    /// Set before a move that should leave a follower here, and consumed at that move's end; a
    /// cancelled move clears it.
    /// </summary>
    public bool release;

    private Area.AreaChange? _area;
    private SlotLine.Movement? _check, _cancel;
    private SlotLine.MovementEnd? _release;
    private bool _subscribed;

    protected override void OnCreate() => FindCells();

    /// <summary>The passage and rest cells under children 0, 1 and 2; false when one is missing.</summary>
    public bool FindCells()
    {
        if (Transform.ChildCount < 3) return false;
        slot_a ??= SlotUtils.GetSlot(Transform.GetChild(0).Position);
        slot_b ??= SlotUtils.GetSlot(Transform.GetChild(1).Position);
        rest_slot ??= SlotUtils.GetSlot(Transform.GetChild(2).Position);
        if (rest_slot.IsAlive()) rest_slot.act_like_immovable = true;
        return slot_a.IsAlive() && slot_b.IsAlive() && rest_slot.IsAlive();
    }

    /// <summary>
    /// FollowerArea switches its own object off when the hero is not in her main form, so a living
    /// party is not enough. Take and Give rely on this check for their non-null follower_area.
    /// </summary>
    private bool PartyActive => follower_area.IsAlive() && follower_area.SceneObject.ActiveInHierarchy;

    protected override void OnEnable()
    {
        if (!DialogueMainHandler.main_char_is_yorna) return;
        follower_area ??= FollowerArea.Instance;
        Area.OnAreaChange += _area ??= CheckPlacement;
        SlotLine.OnBeforeMovementStart_1 += _check ??= CheckTrigger;
        SlotLine.OnMovementEnd_SecondEndPass += _release ??= Release;
        SlotLine.OnMovementCancelled += _cancel ??= Cancel;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        // OnEnable can return before subscribing, and then there is nothing to undo.
        if (!_subscribed) return;
        _subscribed = false;
        Area.OnAreaChange -= _area;
        SlotLine.OnBeforeMovementStart_1 -= _check;
        SlotLine.OnMovementEnd_SecondEndPass -= _release;
        SlotLine.OnMovementCancelled -= _cancel;
    }

    protected override void OnFrame()
    {
        // The party may not have existed yet when OnEnable looked for it, so the lookup is
        // repeated before giving up.
        follower_area ??= FollowerArea.Instance;
        if (!PartyActive) Enabled = false;
    }

    public void CheckPlacement(Area? old_area, Area new_area)
    {
        if (!PartyActive) return;
        FindCells();
        // Adopts whatever content stands on the rest cell, but only when no living follower is
        // already recorded.
        if (!resting_follower.IsAlive() && rest_slot.IsAlive() && rest_slot.myContenido.IsAlive()) resting_follower = rest_slot.myContenido;
        Refresh();
    }

    public void CheckTrigger(Vector3 dir)
    {
        if (!PartyActive) return;
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        if (!hero.IsAlive() || !hero.mySlot.IsAlive()) return;
        var at = hero.mySlot;
        var next = at.GetSlot(dir);
        // Either direction counts: from slot_a the step must lead to slot_b, and the reverse.
        // Standing on a passage cell and moving elsewhere does nothing.
        if (!((at == slot_a && next == slot_b) || (at == slot_b && next == slot_a))) return;
        // Taking happens before the slide because an empty chain records the hero's present cell
        // as the place where the follower joins; giving waits until the slide is over.
        if (resting_follower.IsAlive()) Take();
        else release = true;
    }

    public void Release()
    {
        if (!PartyActive || !release) return;
        release = false;
        Give();
    }

    public void Cancel(Vector3 dir) => release = false;

    /// <summary>A follower standing on the rest cell is taken into the party.</summary>
    public void ManualCheck()
    {
        if (!PartyActive || !rest_slot.IsAlive()) return;
        var c = rest_slot.myContenido;
        if (!c.IsAlive()) return;
        resting_follower = c;
        Take();
    }

    private void Take()
    {
        var f = resting_follower!;
        Bells();
        // The rest cell is emptied only if it still holds this follower, so another content there
        // is left alone.
        if (rest_slot.IsAlive() && rest_slot.myContenido == f) rest_slot.myContenido = null;
        f.SetMovimientoSi();
        // AddFollower also updates locks and indicators, and the blocks checked below read the new
        // party size.
        follower_area!.AddFollower(f);
        SetRepeatLine(f, false);
        resting_follower = null;
        CheckBlocks();
        Refresh();
    }

    private void Give()
    {
        // Read before RemoveLast, which drops this follower from the list.
        var f = follower_area!.GetFollower();
        if (f.IsAlive() && rest_slot.IsAlive())
        {
            Bells();
            follower_area.RemoveLast();
            var old = f.mySlot;
            f.Transform.Position = rest_slot.Transform.Position;
            // Clears the cell the follower held in the chain, unless something else occupies it by
            // now.
            if (old.IsAlive() && old.myContenido == f) old.myContenido = null;
            resting_follower = f;
            SetRepeatLine(f, true);
            f.PlaceHere(rest_slot);
            f.SetMovimientoNo();
            follower_area.ExecuteVFX(rest_slot.Transform.Position);
            f.SmallBounce();
            // RemoveLast leaves locks and indicators untouched, so they are updated here. With
            // three followers and a lock needing 3, the count falls to 2 and the lock's cell is
            // hidden again.
            follower_area.ExecuteChange();
            CheckBlocks();
        }
        Refresh();
    }

    /// <summary>Forgets the resting follower.</summary>
    public void Clear()
    {
        // Neither the party nor the rest cell changes here, so a follower still standing there is
        // recorded again by the next CheckPlacement.
        if (!PartyActive || !resting_follower.IsAlive()) return;
        resting_follower = null;
        CheckBlocks();
        Refresh();
    }

    public void ForceRelease() { }

    private static void SetRepeatLine(Contenido f, bool on)
    {
        var t = f.Transform.Find("RepeatLine");
        t?.SceneObject.SetActive(on);
    }

    private void CheckBlocks()
    {
        foreach (var b in blocks) if (b.IsAlive()) b.CheckBlock();
    }

    private void Refresh()
    {
        bool resting = resting_follower.IsAlive();
        open1?.SetActive(!resting);
        open2?.SetActive(!resting);
        closed1?.SetActive(resting);
        closed2?.SetActive(resting);
    }

    private void Bells()
    {
        foreach (var bell in new[] { bell_pivot1, bell_pivot2 })
        {
            if (!bell.IsAlive() || !bell.SceneObject.ActiveInHierarchy) continue;
            // Stopping the running swing and zeroing the angle keeps quick repeats from starting
            // at a tilted position.
            Tweens.Kill(bell);
            bell.LocalRotation = 0f;
            Tweens.PunchRotation(bell, 10f, 1f, 10, 1f);
            // The effect is created once, at the first active bell reached, and replayed
            // afterwards.
            if (vfx_obj == null && vfx_prefab.IsAlive())
            {
                var at = bell.ChildCount > 0 ? bell.GetChild(0).Position : bell.Position;
                var parent = Area.active_area.IsAlive() ? Area.active_area.scenery : null;
                vfx_obj = SceneObject.Instantiate(vfx_prefab, at, 0f, parent).GetComponentInChildren<ParticleEmitter>();
            }
            vfx_obj?.Play();
            vfx_obj?.GetComponent<SoundEmitter>()?.Play();
        }
    }
}
