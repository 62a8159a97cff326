/*
 * Two triggers lead to Clear: the end pass of a move, through CheckEnemies, or the content's own
 * combination, through the listener added on the first frame. Clear lets one ClearRoutine through,
 * which raises OnStart, takes the noise, input and camera it needs, removes the blockades and
 * raises OnComplete. Without a collecting point each blockade goes through Explode; with one, each
 * flies there and Arrive ends its explosion. Both ways rely on Exploder to find or add the
 * component that does the ending.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A blockade of immovable contents that clears once every listed enemy is gone (checked after each move), or,
/// with no enemies, when this object's own content combines. The blockades explode one by one, or fly into a
/// collecting point that may grow with each arrival. The clearing runs on the grid controller, so it finishes
/// even though this component switches itself off.
/// </summary>
public sealed class OpenOnKill : Component
{
    public bool wait_until_clear;
    public SceneObject? custom_camera;
    public Contenido?[] enemies = Array.Empty<Contenido?>();
    public Contenido?[] blockades = Array.Empty<Contenido?>();
    public EventList OnStart = new();
    public EventList OnComplete = new();
    public bool make_bigger;
    public Transform? move_on_clear_point;
    public SceneObject? move_on_clear_particles;
    private readonly List<Contenido> actual_blockades = new();
    private int clear_index;

    public const float FlyTime = 0.5f;
    public const float CameraWait = 2f;

    /// <summary>
    /// Never cleared, so a second trigger cannot start another clearing.
    /// </summary>
    private bool _started;
    private SlotLine.MovementEnd? _onEnd;
    private Action? _onCombine;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckEnemies;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame()
    {
        if (enemies.Length > 0) return;
        var own = GetComponent<Contenido>();
        // The content's own combination data comes first, then a combination component on this
        // object; without a live content nothing is listened to.
        var combination = own.IsAlive() ? own!.combination_data ?? GetComponent<ContenidoCombination>() : null;
        if (combination != null) combination.AfterCombination.AddListener(_onCombine ??= Clear);
    }

    private void CheckEnemies()
    {
        if (enemies.Length == 0) return;
        // An enemy counts as gone when it is no longer alive or is itself switched off. One hidden
        // only by an inactive parent still blocks the clearing, since ActiveSelf ignores parents.
        foreach (var e in enemies)
            if (e.IsAlive() && e!.SceneObject.ActiveSelf) return;
        Clear();
        SceneObject.SetActive(false);
    }

    /// <summary>Starts the clearing (once) on the grid controller's object.</summary>
    public void Clear()
    {
        if (_started) return;
        _started = true;
        Log.Info($"Blockade '{SceneObject.Path}' clears.", this);
        var host = SlotLine.instance.IsAlive() ? (Component)SlotLine.instance! : this;
        host.StartRoutine(ClearRoutine());
    }

    private IEnumerator ClearRoutine()
    {
        var line = SlotLine.instance;
        var audio = AudioController.instance;
        // Each flag is raised once its resource is taken, so the finally block gives back just
        // what is still out. Noise and camera are lowered again on the normal path; the input hold
        // is left to the finally block and so lasts until OnComplete has run.
        bool held = false, noise = false, camera = false;
        try
        {
            OnStart?.Invoke();
            var puzzleParam = PuzzleParam();
            if (puzzleParam != null) puzzleParam.Enabled = false;
            if (audio.IsAlive())
            {
                audio!.PlayStaticTexture();
                noise = true;
            }
            if (wait_until_clear && line.IsAlive())
            {
                line!.AddMovementBlocker();
                held = true;
            }
            if (custom_camera != null)
            {
                custom_camera.SetActive(true);
                camera = true;
                yield return new WaitSeconds(CameraWait);
            }

            if (move_on_clear_point == null)
            {
                foreach (var b in blockades)
                {
                    if (!b.IsAlive()) continue;
                    Explode(b!);
                    yield return new WaitSeconds(GameRandom.Range(0.1f, 0.25f));
                }
            }
            else
            {
                // The blockades are gathered and their colliders switched off before the first one
                // flies, so those waiting for their turn are already without collision.
                actual_blockades.Clear();
                foreach (var b in blockades)
                {
                    if (!b.IsAlive() || !b!.SceneObject.ActiveInHierarchy) continue;
                    if (move_on_clear_particles != null) SceneObject.Instantiate(move_on_clear_particles, b.Transform);
                    actual_blockades.Add(b);
                    var col = b.GetComponent<BoxCollider>();
                    if (col != null) col.Enabled = false;
                }
                clear_index = actual_blockades.Count - 1;
                // Counts blockades in the air, since launches overlap: with gaps of 0.1 s and a
                // 0.5 s flight, the fifth leaves at 0.4 s while the first is still travelling. The
                // routine goes on only when the count is back to zero.
                int flying = 0;
                for (int i = actual_blockades.Count - 1; i >= 0; i--)
                {
                    var b = actual_blockades[i];
                    // Checked again because the waits between launches leave time for a blockade
                    // to be destroyed or switched off.
                    if (!b.IsAlive() || !b.SceneObject.ActiveInHierarchy)
                    {
                        // one that dropped out meanwhile arrives nowhere: the count still goes down for it
                        clear_index--;
                        continue;
                    }
                    // The cell is emptied only if it still holds this blockade, so a content that
                    // has since taken the cell is not wiped from it.
                    if (b.mySlot.IsAlive() && b.mySlot!.myContenido == b) b.mySlot.myContenido = null;
                    b.mySlot = null;
                    flying++;
                    // The first child shrinks while the root travels; a blockade without children
                    // shrinks and travels on its root.
                    var look = b.Transform.ChildCount > 0 ? b.Transform.GetChild(0) : b.Transform;
                    Tweens.Scale(look, Vector3.Zero, FlyTime);
                    var arrived = b;
                    Tweens.Move(b.Transform, move_on_clear_point.Position, FlyTime).OnComplete(() =>
                    {
                        flying--;
                        Arrive(arrived);
                    });
                    yield return new WaitSeconds(GameRandom.Range(0.1f, 0.25f));
                }
                while (flying > 0) yield return null;
            }

            if (noise && audio.IsAlive()) audio!.StopStaticTexture();
            noise = false;
            yield return new WaitSeconds(0.5f);
            if (camera && custom_camera != null)
            {
                custom_camera.SetActive(false);
                camera = false;
                yield return new WaitSeconds(CameraWait);
            }
            // Reached 0.5 s after the noise stops, or 2.5 s with a custom camera. Three exploding
            // blockades with a camera take about 2 s, then 0.3 to 0.75 s, then 2.5 s, so roughly
            // 4.8 to 5.25 s from OnStart.
            OnComplete?.Invoke();
        }
        finally
        {
            // cut short (the grid controller gone), the noise, the camera and the input still come back
            if (noise && audio.IsAlive()) audio!.StopStaticTexture();
            if (camera && custom_camera != null) custom_camera.SetActive(false);
            if (held && line.IsAlive()) line!.RemoveMovementBlocker();
        }
    }

    /// <summary>The blockade that arrived ends its own explosion; the point grows and the camera shakes.</summary>
    private void Arrive(Contenido b)
    {
        // Comes before the check on the point, so the blockade is finished off even if the point
        // has gone or has no child to grow.
        EndExplosion(b);
        var point = move_on_clear_point;
        if (point != null && point.ChildCount > 0)
        {
            if (make_bigger)
            {
                var grow = point.GetChild(0);
                // A fixed amount is added on each axis, not a percentage: four arrivals take a
                // scale of 1 to 1.1.
                grow.LocalScale += new Vector3(0.025f);
                ShakeSO.Instance.TimedShake1();
            }
        }
        clear_index--;
    }

    /// <summary>
    /// Looks through inactive children too, and adds the component to the blockade's root when none
    /// is found, so callers never get null.
    /// </summary>
    private static ExplodeStatic Exploder(Contenido b)
    {
        var e = b.GetComponentInChildren<ExplodeStatic>(includeInactive: true);
        if (e != null) return e;
        e = b.SceneObject.AddComponent<ExplodeStatic>();
        e.myContenido = b;
        return e;
    }

    /// <summary>The explode animation, which ends the explosion itself; a look without one ends it at once.</summary>
    private static void Explode(Contenido b)
    {
        var e = Exploder(b);
        // The state is checked first because the explosion is ended by its animation; without that
        // state, EndExplode has to be called directly.
        if (e.myAnimator != null && e.myAnimator.HasState(ExplodeStatic.ExplodeState)) e.Explode();
        else e.EndExplode();
    }

    private static void EndExplosion(Contenido b)
    {
        var e = Exploder(b);
        // Fills in the content only where it is missing, keeping one that is already set.
        e.myContenido ??= b;
        e.EndExplode();
    }

    private static PuzzleControlAudioParam? PuzzleParam()
    {
        var area = Area.active_area;
        // The search covers only the area's fifth child, found by position, so reordering the
        // area's children changes what is found. With four children or fewer there is no such
        // child and the result is null.
        if (!area.IsAlive() || area!.Transform.ChildCount <= 4) return null;
        return area.Transform.GetChild(4).SceneObject.GetComponentInChildren<PuzzleControlAudioParam>(includeInactive: true);
    }
}
