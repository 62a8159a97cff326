using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>A ring whose rear and front cells lie closer than this slides straight round, without wrap copies.</summary>
    public const float WrapCopyDistance = 1.1f;

    /// <summary>
    /// Completes a line's record before the slide: which cells carry only their tile, and which pairs meet (a
    /// travelling content moving onto one that stays).
    /// </summary>
    public void SetMovementDataUp(ref MovementData md)
    {
        var s = md.slots;
        int n = s.Count;
        var d = md.direction;
        int first = md.only_tile.Count;
        CollectionsMarshal.SetCount(md.only_tile, first + n);
        var onlyTile = CollectionsMarshal.AsSpan(md.only_tile)[first..];
        for (int i = 0; i < n; i++)
        {
            var c = Live(s[i].myContenido);
            if (c == null || CanMove(c, d)) onlyTile[i] = c == null;
            else
            {
                onlyTile[i] = true;
                int b = i == 0 ? n - 1 : i - 1;
                var behind = Live(s[b].myContenido);
                if (!md.keep_in_pos[b] && behind != null && behind != c && CanMove(behind, d))
                    md.combinations.Add(new Combination { contenido_fijo = c, contenido_desplazado = behind });
            }
            if (i == n - 1)
            {
                var tile = TileOf(s[i]);
                if (tile != null && tile.turn_after_looping) tile.TurnAround();
            }
        }
    }

    /// <summary>
    /// One whole move: the move-start event, the slide of every line in the one sequence, the ends of the lines
    /// (the first line's first, the others right after it in the same frame), the combinations and the end passes.
    /// </summary>
    public IEnumerator MovementMaster(MovementData[] mds) => new MoveSteps(this, pooled: false).For(mds, lentRecords: false);

    /// <summary>The slide of one line on its own: its start, the wait for the sequence, its end.</summary>
    public IEnumerator MovementCoroutine(MovementData md)
    {
        var sequence = _sequence ??= Tweens.Sequence();
        var run = BeginLine(md, sequence);
        try
        {
            yield return sequence;
            yield return new LineEnd(this).For(run);
        }
        finally
        {
            if (!run.ended) AbandonLine(run);
            ReturnRun(run);
        }
    }

    /// <summary>What one line's slide keeps between its start and its end.</summary>
    /// <remarks>
    /// Kept by the controller between moves and lent to one line at a time; its arrays are at least as long as the
    /// line, and only the line's first cells are read.
    /// </remarks>
    private sealed class LineRun
    {
        public MovementData md;
        public Tile?[] tiles = Array.Empty<Tile?>();
        public Contenido?[] contenidos = Array.Empty<Contenido?>();
        public bool[] move_contenidos = Array.Empty<bool>();
        public readonly List<Transform> dummies = new();

        public void Begin(MovementData md)
        {
            this.md = md;
            int n = md.slots.Count;
            if (tiles.Length < n)
            {
                tiles = new Tile?[n];
                contenidos = new Contenido?[n];
                move_contenidos = new bool[n];
            }
            else
            {
                Array.Clear(tiles, 0, n);
                Array.Clear(contenidos, 0, n);
                Array.Clear(move_contenidos, 0, n);
            }
            dummies.Clear();
            mainCharLooping = area_transition = ended = false;
            nextArea = null;
            half_duracionTraslado = 0f;
            H = primerSlot = ultimoSlot = null;
        }

        /// <summary>Lets go of everything the line held, so a run waiting for the next move keeps nothing alive.</summary>
        public void Clear()
        {
            int n = Math.Min(tiles.Length, md.slots?.Count ?? tiles.Length);
            Array.Clear(tiles, 0, n);
            Array.Clear(contenidos, 0, n);
            md = default;
            dummies.Clear();
            nextArea = null;
            H = primerSlot = ultimoSlot = null;
        }

        public bool mainCharLooping;
        public bool area_transition;
        public Area? nextArea;
        public float half_duracionTraslado;
        public Slot? H;
        public Slot? primerSlot;
        public Slot? ultimoSlot;
        public bool ended;
    }

    private readonly Stack<LineRun> _freeRuns = new();
    private readonly Stack<LineRun?[]>[] _runArrays = { new(), new(), new() };

    private LineRun?[] RentRunArray(int n) => n < _runArrays.Length && _runArrays[n].TryPop(out var a) ? a : new LineRun?[n];

    private void ReturnRunArray(LineRun?[] runs)
    {
        Array.Clear(runs);
        if (runs.Length < _runArrays.Length && _runArrays[runs.Length].Count < 4) _runArrays[runs.Length].Push(runs);
    }

    private LineRun RentRun(MovementData md)
    {
        var run = _freeRuns.TryPop(out var r) ? r : new LineRun();
        run.Begin(md);
        return run;
    }

    /// <summary>A line's run back to the controller once its move is over (ended or abandoned).</summary>
    private void ReturnRun(LineRun? run)
    {
        if (run == null) return;
        run.Clear();
        _freeRuns.Push(run);
    }

    private LineRun BeginLine(MovementData md, Sequence sequence)
    {
        var run = RentRun(md);
        var s = md.slots;
        int n = s.Count;
        var d = md.direction;
        float duration = duracionTraslado;
        var active = Area.active_area;
        run.half_duracionTraslado = duration * 0.5f;
        run.nextArea = active;
        // a tile and a content per cell, and a wrap copy or two: the sequence grows once instead of doubling its way up
        sequence.EnsureCapacity(sequence.Count + 2 * n + 4);

        for (int i = 0; i < n; i++)
        {
            run.tiles[i] = TileOf(s[i]);
            var c = Live(s[i].myContenido);
            run.contenidos[i] = c;
            bool onlyTile = i < md.only_tile.Count ? md.only_tile[i] : c == null || !CanMove(c, d);
            run.move_contenidos[i] = c != null && !onlyTile && !md.keep_in_pos[i];
        }

        int heroIndex = -1;
        Slot? reached = null;
        if (md.is_yorna && mainObj.IsAlive() && mainObj.mySlot.IsAlive())
        {
            run.H = mainObj.mySlot;
            heroIndex = s.IndexOf(run.H!);
            // only a hero who travels crosses anywhere: the gap rule may keep her where she is
            if (heroIndex >= 0 && run.move_contenidos[heroIndex])
            {
                reached = s[(heroIndex + 1) % n];
                run.nextArea = reached.myArea.IsAlive() ? reached.myArea : active;
                if (run.nextArea != active)
                {
                    run.area_transition = true;
                    Area.BeforeChangeStartInvoke();
                    if (CameraFollow.instance.IsAlive()) CameraFollow.instance.StopFollowing();
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var cell = s[i];
            var dest = s[j];
            var tile = run.tiles[i];
            var c = run.contenidos[i];
            bool travels = run.move_contenidos[i];

            if (!cell.hidden_but_active && cell.GetArea() == active)
            {
                if (GameRandom.Range(0, 2) == 0) SpawnDust(cell, d, active);
                if (tile != null)
                {
                    var t = tile.Transform;
                    Tweens.Kill(t);
                    t.LocalScale = Vector3.One;
                    float sign = i % 2 == 0 ? 1f : -1f;
                    Tweens.PunchScaleUnheld(t, new Vector3(sign * punch_force, sign * punch_force, 0f), duration, vibrato: 10, elasticity: 1f);
                }
            }

            if (cell == run.H && ReachesAnEnd(s, i)) release_required = true;

            if (c != null && c.puede_moverse == Contenido.PuedeMoverse.si)
            {
                if (dream_effect_on.IsAlive()) dream_effect_on.ApplyEffect(c);
                PlayOneShot(c.custom_drag_sound);
                if (!c.freeze_rotation) Tilt(c, d);
            }

            if (i == n - 1)
            {
                if (n <= 2 || PlanarDistance(s[0], cell) >= WrapCopyDistance)
                {
                    run.dummies.Add(SlotUtils.CreateDummy(cell, travels));
                    LoopSetup(s[0], cell, d, travels);
                    if (travels)
                    {
                        if (cell == run.H) run.mainCharLooping = true;
                        SafeEvents.Raise(c!.Looping);
                        run.primerSlot = s[0];
                        run.ultimoSlot = cell;
                    }
                }
            }
            else if (cell.HasLink(d) || cell.GetArea() != dest.GetArea())
            {
                run.dummies.Add(SlotUtils.CreateDummy(cell, travels));
                LoopSetup(dest, cell, d, travels);
                if (cell.GetArea() == dest.GetArea() && cell.myArea == active)
                {
                    tile?.ShowSoft();
                    if (travels)
                    {
                        c!.ShowSoft();
                        run.primerSlot = dest;
                        run.ultimoSlot = cell;
                    }
                }
            }

            var holder = tile != null ? tile.Transform.Parent ?? tile.Transform : null;
            // the slide's own tweens come from a pool: nothing holds them but the sequence, which gives them back
            if (holder != null) Tweens.InsertMoveUnheld(sequence, holder, dest.Transform.Position, duration);
            if (travels) Tweens.InsertMoveUnheld(sequence, c!.Transform, dest.Transform.Position, duration);
        }

        foreach (var dummy in run.dummies) DummyMovement(dummy, d, sequence);

        ShowWhatArrives(run, active);

        var transition = Transition.instance;
        if (run.area_transition && transition.IsAlive() && !transition.transition_running)
            transition.StartLocalTransition(run.half_duracionTraslado, true);

        var audio = AudioController.instance;
        if (audio.IsAlive())
        {
            if (run.H != null && reached != null && !run.H.is_raft_slot && reached.is_raft_slot)
                audio.ExecuteOneShot(reached.is_tram_slot ? audio.tile_tram_inout : audio.tile_raft_inout);
            if (run.primerSlot != null && run.ultimoSlot != null)
            {
                if (RumbleControl.instance.IsAlive()) RumbleControl.instance.Loop();
                audio.ExecuteOneShot(run.mainCharLooping ? audio.char_loop : audio.loop);
            }
            else if (n > 0 && run.tiles[n - 1]?.tileSet is { } front) audio.ExecuteTile(front);
            if (!run.mainCharLooping) audio.ExecuteOneShot(audio.movement);
        }
        else if (run.primerSlot != null && run.ultimoSlot != null && RumbleControl.instance.IsAlive()) RumbleControl.instance.Loop();

        if (run.primerSlot != null && run.ultimoSlot != null)
            ExecuteLoopParticles(run.primerSlot, run.ultimoSlot, d, run.area_transition);
        return run;
    }

    /// <summary>After this move the hero stands where a held direction should not carry her on by itself.</summary>
    private static bool ReachesAnEnd(List<Slot> s, int i)
    {
        int n = s.Count;
        if (n == 1 || i == n - 2) return true;
        if (i < n - 2 && !s[i + 1].myContenido.IsAlive())
        {
            var ahead = s[i + 2].myContenido;
            return ahead.IsAlive() && ahead.puede_moverse == Contenido.PuedeMoverse.no && !ahead.dont_stop;
        }
        return false;
    }

    /// <summary>
    /// The first half of a line's end: every tile and travelling content onto its new cell. When the hero crossed into
    /// another area, that area is switched on and its showing started; the line's end waits for it.
    /// </summary>
    private Routine? ArriveLine(LineRun run)
    {
        var s = run.md.slots;
        int n = s.Count;
        for (int i = 0; i < n; i++)
        {
            var dest = s[(i + 1) % n];
            var tile = run.tiles[i];
            if (tile.IsAlive()) dest.AsignarTile(tile);
            else dest.myTile = null;
        }
        for (int i = 0; i < n; i++)
        {
            var c = run.contenidos[i];
            // a content taken out of play or placed elsewhere while it slid stays where that put it
            if (run.move_contenidos[i] && c.IsAlive() && c.SceneObject.ActiveSelf && c.mySlot == s[i])
                s[(i + 1) % n].AsignarContenido(c);
        }

        if (!run.area_transition || !run.nextArea.IsAlive()) return null;
        var area = run.nextArea;
        area.SceneObject.SetActive(true);
        return area.StartRoutine(area.ShowAreaRoutine());
    }

    /// <summary>The rest of a line's end: the cover lifts after an area change, the copies go, the initial pass.</summary>
    private void FinishLine(LineRun run, bool areaShown)
    {
        if (areaShown && Transition.instance.IsAlive()) Transition.instance.EndLocalTransition(run.half_duracionTraslado, true);
        DestroyDummies(run);
        run.ended = true;
        RaiseInitialPass();
        foreach (var cell in run.md.slots)
        {
            if (!cell.IsAlive()) continue;
            cell.on_movement_list = false;
            cell.ClearAfterMovement();
        }
    }

    /// <summary>A slide cut short: the copies go, tiles and contents sit on the cells they never left.</summary>
    private void AbandonLine(LineRun run)
    {
        DestroyDummies(run);
        run.ended = true;
        foreach (var cell in run.md.slots)
        {
            if (!cell.IsAlive()) continue;
            cell.on_movement_list = false;
            cell.movement_init_slot = false;
            cell.ClearAfterMovement();
            if (cell.IsHidden() || cell.OnHiddenArea()) continue;
            TileOf(cell)?.ShowHard();
            if (cell.myContenido.IsAlive()) cell.myContenido.ShowHard();
        }
    }

    // back to the spares; one whose room went while it slid is dropped
    private static void DestroyDummies(LineRun run)
    {
        for (int k = run.dummies.Count - 1; k >= 0; k--) SlotUtils.ReturnDummy(run.dummies[k]);
        run.dummies.Clear();
    }

    /// <summary>Fades and shows or hides what arrives in each cell, by the areas of the cells it leaves and enters.</summary>
    private void ShowWhatArrives(LineRun run, Area? active)
    {
        var s = run.md.slots;
        int n = s.Count;
        if (run.area_transition)
        {
            run.tiles[n - 1]?.ShowSoft();
            if (run.move_contenidos[n - 1]) run.contenidos[n - 1]!.ShowSoft();
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var cell = s[i];
            var dest = s[(i + 1) % n];
            var tile = run.tiles[i];
            var c = run.move_contenidos[i] ? run.contenidos[i] : null;
            var r = tile?.GetRenderer();
            if (r != null) r.MaskInteraction = SpriteMaskInteraction.None;
            if (cell.is_raft_slot || cell.is_tram_slot)
            {
                int b = i == 0 ? n - 1 : i - 1;
                cell.baseTileSet = s[b].baseTileSet;
                if (tile != null && run.tiles[b] != null) tile.CopyTile(run.tiles[b]!);
            }
            var from = cell.GetArea();
            var to = dest.GetArea();
            if (from == to)
            {
                if (!cell.hidden_but_active)
                {
                    if (dest.hidden_but_active)
                    {
                        tile?.HideSoft(false);
                        c?.HideSoft();
                    }
                    else if (i == n - 1 && to == active)
                    {
                        tile?.ShowSoft();
                        c?.ShowSoft();
                    }
                }
                else if (!dest.hidden_but_active)
                {
                    tile?.ShowSoft();
                    c?.ShowSoft();
                }
            }
            else if (dest.OnHiddenArea())
            {
                if (cell.OnHiddenArea())
                {
                    tile?.HideHard();
                    c?.HideHard();
                }
                else
                {
                    tile?.HideSoft(false);
                    c?.HideSoft();
                }
            }
            else
            {
                tile?.ShowSoft();
                c?.ShowSoft();
            }
        }
    }

    /// <summary>Puts a wrapping tile (and content) just outside <paramref name="toSlot"/>, hidden; the slide brings it in.</summary>
    public void LoopSetup(Slot toSlot, Slot fromSlot, Vector3 dir, bool move_contenido_too)
    {
        var outside = toSlot.Transform.Position - dir;
        var c = fromSlot.myContenido;
        if (move_contenido_too && c.IsAlive())
        {
            c.Transform.Position = outside;
            c.HideHard();
        }
        var tile = TileOf(fromSlot);
        if (tile == null) return;
        (tile.Transform.Parent ?? tile.Transform).Position = outside;
        tile.HideHard();
    }

    /// <summary>The wrap effect at both ends: where the tile comes in and, when it is on screen, where it left.</summary>
    public void ExecuteLoopParticles(Slot primerSlot, Slot ultimoSlot, Vector3 dir, bool area_transition)
    {
        var active = Area.active_area;
        if (primerSlot.GetArea() != active)
        {
            (primerSlot, ultimoSlot) = (ultimoSlot, primerSlot);
            dir = -dir;
        }
        var template = CustomResources.instance.IsAlive() ? CustomResources.instance.loop_effect : null;
        if (template == null) return;
        var firstArea = primerSlot.myArea.IsAlive() ? primerSlot.myArea : active;
        var lastArea = ultimoSlot.myArea.IsAlive() ? ultimoSlot.myArea : active;
        float angle = MathX.AngleFromUp(dir);

        var colour = MoreSaturated(primerSlot.baseTileSet?.top_color ?? Color.White);
        var first = SceneObject.Instantiate(template, primerSlot.Transform.Position - dir * 0.5f, angle, firstArea?.scenery);
        TintLoopEffect(first, colour);

        if (lastArea != active || area_transition) return;
        var second = SceneObject.Instantiate(template, ultimoSlot.Transform.Position + dir * 0.5f, angle + 180f, lastArea?.scenery);
        TintLoopEffect(second, MoreSaturated(colour));
        if (second.Transform.ChildCount > 3) second.Transform.GetChild(3).LocalRotation += 180f;
    }

    private static Color MoreSaturated(Color c)
    {
        Color.ToHsv(c, out float h, out float s, out float v);
        return Color.FromHsv(h, s + 0.1f, v, c.A);
    }

    /// <summary>The effect's own particles and those of its first four children, each keeping its alpha.</summary>
    private static void TintLoopEffect(SceneObject effect, Color colour)
    {
        Tint(effect.GetComponent<ParticleEmitter>(), colour);
        for (int k = 0; k < 4 && k < effect.Transform.ChildCount; k++)
            Tint(effect.Transform.GetChild(k).SceneObject.GetComponent<ParticleEmitter>(), colour);
    }

    private static void Tint(ParticleEmitter? p, Color colour)
    {
        if (p != null) p.StartColor = colour.WithAlpha(p.StartColor.A);
    }

    private static void SpawnDust(Slot cell, Vector3 d, Area? active)
    {
        var template = CustomResources.instance.IsAlive() ? CustomResources.instance.line_movement_particles : null;
        if (template == null) return;
        var across = d.Y == 0f ? MathX.Up : MathX.Right;
        float side = GameRandom.Range(0, 2) == 0 ? 1f : -1f;
        var dust = SceneObject.Instantiate(template, cell.Transform.Position + across * (0.5f * side), MathX.AngleFromUp(d), active?.scenery);
        var p = dust.GetComponent<ParticleEmitter>();
        if (p != null && cell.baseTileSet != null) p.StartColor = cell.baseTileSet.zone_tint;
    }

    /// <summary>The drag tilt of a sliding content, about the point half a unit below it; undone when the move ends.</summary>
    private static void Tilt(Contenido c, Vector3 d)
    {
        var pivot = c.rendererContenido.IsAlive() ? c.rendererContenido.Transform.Parent : null;
        if (pivot == null) return;
        Tweens.Kill(pivot);
        pivot.LocalRotation = 0f;
        pivot.LocalPosition = Vector3.Zero;
        float degrees = MathX.SameDirection(d, MathX.Left) ? -15f
            : MathX.SameDirection(d, MathX.Down) ? -7.5f
            : MathX.SameDirection(d, MathX.Up) ? 7.5f
            : MathX.SameDirection(d, MathX.Right) ? 15f : 0f;
        pivot.RotateAround(c.Transform.Position - new Vector3(0f, 0.5f, 0f), degrees);
    }

    private static Tile? TileOf(Slot s) => s.myTile.IsAlive() ? s.myTile : s.GetTile();

    private static float PlanarDistance(Slot a, Slot b)
    {
        var p = a.Transform.Position - b.Transform.Position;
        return new Vector2(p.X, p.Y).Length();
    }

    /// <summary>The end passes of a move: the end pass, then the second end pass.</summary>
    public void OnMovementEnd()
    {
        RaiseEndPass();
        RaiseSecondEndPass();
    }
}
