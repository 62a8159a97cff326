using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Level.Floors;

/// <summary>
/// A hand-laid line of sight over a row of cells, nearest first: after every move its line runs up to the first
/// content it does not recognise, and each recognised content on the way runs its check's list.
/// </summary>
public sealed class LineOfSightManual : Component
{
    public sealed class check_data
    {
        public string compare_tag = "";
        public EventList on_trigger = new();
    }

    public Slot?[] line_slots_in_order = Array.Empty<Slot?>();
    public LineRenderer? myLine;
    public check_data[] checks = Array.Empty<check_data>();

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable()
    {
        // its points are laid out from its own object
        if (myLine != null) myLine.UseWorldSpace = false;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckLine;
    }

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    public void CheckLine()
    {
        int n = line_slots_in_order.Length;
        for (int i = 0; i < n; i++)
        {
            var c = line_slots_in_order[i].IsAlive() ? line_slots_in_order[i]!.myContenido : null;
            if (!c.IsAlive()) continue;
            End(-0.5f - i);
            check_data? match = null;
            foreach (var check in checks)
                if (check != null && check.compare_tag == c!.contenido_tag) { match = check; break; }
            if (match == null) return;
            match.on_trigger?.Invoke();
        }
        End(-0.5f - n);
    }

    private void End(float x)
    {
        if (myLine == null) return;
        if (myLine.PositionCount < 2) myLine.PositionCount = 2;
        myLine.SetPosition(1, new Vector3(x, 0f, 0f));
    }
}
