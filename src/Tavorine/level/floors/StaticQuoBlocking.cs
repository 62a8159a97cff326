/*
 * Check recomputes the whole picture after a move's second end pass and on the area refresh: each
 * content gets its line and back switched on while it can move, and the combined result shows or
 * hides the cells. OnFrame only re-aims the lines between checks, so they follow things that slide
 * during a move. The arrays are matched by index, and the lines and backs may be shorter than the
 * contents.
 */
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Floors;

/// <summary>
/// A set of contents that must all be static. While one of them can move a line runs from it to the blocker and
/// a group of cells stays hidden; once every one is static the cells appear.
/// </summary>
public sealed class StaticQuoBlocking : Component
{
    public Contenido?[] static_quos = Array.Empty<Contenido?>();
    public LineRenderer?[] static_lines = Array.Empty<LineRenderer?>();
    public SceneObject?[] backs = Array.Empty<SceneObject?>();
    public EnableSlots? tiles;

    private SlotLine.MovementEnd? _onEnd;
    private GameMasterManager.NewSceneLoaded? _onRefresh;

    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_SecondEndPass += _onEnd ??= Check;
        GameMasterManager._4_RefreshAreas += _onRefresh ??= Check;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementEnd_SecondEndPass -= _onEnd;
        GameMasterManager._4_RefreshAreas -= _onRefresh;
    }

    /// <summary>
    /// An empty or dead entry counts as static, so it never keeps the cells hidden.
    /// </summary>
    private static bool CanMove(Contenido? c) => c.IsAlive() && c!.puede_moverse == Contenido.PuedeMoverse.si;

    public void Check()
    {
        bool allStatic = true;
        for (int i = 0; i < static_quos.Length; i++)
        {
            bool free = CanMove(static_quos[i]);
            // One free content settles it: static, free, static gives true, false, false.
            allStatic &= !free;
            var line = i < static_lines.Length ? static_lines[i] : null;
            if (line != null)
            {
                if (free) Point(line);
                line.Enabled = free;
            }
            if (i < backs.Length && backs[i] != null) backs[i]!.SetActive(free);
        }
        if (tiles == null || tiles.slots_to_enable.Length == 0 || !tiles.slots_to_enable[0].IsAlive()) return;
        // The first cell stands for the whole group, so Show and Hide run only when its state has
        // to change.
        bool firstHidden = tiles.slots_to_enable[0]!.IsHidden();
        if (allStatic && firstHidden) tiles.Show();
        else if (!allStatic && !firstHidden) tiles.Hide();
    }

    private void Point(LineRenderer line)
    {
        if (line.PositionCount < 2) line.PositionCount = 2;
        line.SetPosition(0, line.Transform.Position);
        line.SetPosition(1, Transform.Position);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < static_quos.Length && i < static_lines.Length; i++)
            if (static_lines[i] != null && CanMove(static_quos[i])) Point(static_lines[i]!);
    }
}
