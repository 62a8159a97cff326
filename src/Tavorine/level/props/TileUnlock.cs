using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Props;

/// <summary>
/// A hole the hero restores by spending one collected floor tile. Standing in its zone keeps the tile counter on
/// screen; when the unlock is spent (or switched off) while it shows the counter, it hides it again, since the
/// zone's leave never reaches a switched-off component.
/// </summary>
public sealed class TileUnlock : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";

    public Slot? mySlot;

    private bool _shown;
    private bool _reportedNoCell;

    protected override void OnCreate()
    {
        mySlot ??= GetComponent<Slot>() ?? SlotUtils.GetSlotAnyZ(Transform.Position);
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    protected override void OnFirstFrame()
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlotAnyZ(Transform.Position) ?? FindHole();
    }

    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        if (TileCountUI.instance.IsAlive()) TileCountUI.instance!.Hide();
    }

    /// <summary>Spends a tile on the hole; with none the counter flashes and nothing changes.</summary>
    public void Execute()
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlotAnyZ(Transform.Position) ?? FindHole();
        if (!mySlot.IsAlive())
        {
            if (!_reportedNoCell)
            {
                _reportedNoCell = true;
                Log.Error($"{Conditions.Describe(this)}: the tile unlock stands over no cell at {Transform.Position}; no tile is spent.", this);
            }
            return;
        }
        var ui = TileCountUI.instance.IsAlive() ? TileCountUI.instance : null;
        int n = TileCountUI.Count();
        if (n <= 0)
        {
            ui?.Error();
            return;
        }
        StoryLayer.System.Vars.Set(TileCountControl.Variable, n - 1);
        ui?.UpdateText();
        mySlot!.RevertForceHidden();
        Log.Info($"Tile unlock '{SceneObject.Path}': the cell at {mySlot.Transform.Position} is back ({n - 1} tiles left).", this);
        SceneObject.SetActive(false);
    }

    /// <summary>A hole's collider is off, so the query above misses it: look among the area's cells.</summary>
    private Slot? FindHole()
    {
        var p = Transform.Position;
        foreach (var s in SceneQuery.FindAll<Slot>(includeInactive: true))
        {
            var d = s.Transform.Position - p;
            if (d.X * d.X + d.Y * d.Y < 0.01f && System.MathF.Abs(d.Z) < 0.525f) return s;
        }
        return null;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!IsHero(other)) return;
        if (!TileCountUI.instance.IsAlive()) return;
        _shown = true;
        TileCountUI.instance!.Show();
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!IsHero(other) || !_shown) return;
        _shown = false;
        if (TileCountUI.instance.IsAlive()) TileCountUI.instance!.Hide();
    }

    private static bool IsHero(TriggerContact other) =>
        other.SceneObject.IsAlive() && (other.SceneObject.Tag == PlayerTag || other.SceneObject.GetComponent<Contenido>()?.contenido_tag == Contenido.HeroTag);
}
