using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine.Grid;

/// <summary>
/// The grid controller of the main scene: the one instance turns direction input into line moves and tells the
/// game about every move through static events. Scripted sequences hold its counted movement blocker while they
/// run. This file is its public surface; the move itself is told in the other parts of the class: the start and
/// the line collection, the decision, the slide, the refused move's nudge and the combinations.
/// </summary>
[ExecutionOrder(-50)]
public sealed partial class SlotLine : SceneSingleton<SlotLine>
{
    public delegate void Movement(Vector3 direction);
    public delegate void MovementEnd();
    public delegate void PlayerLoop();
    public delegate void RaftMovemenet();

    /// <summary>One moving line: its cells rear first, and what the move decided for each.</summary>
    public struct MovementData
    {
        public bool is_yorna;
        public bool movement_blocked;
        public Vector3 direction;
        public List<Slot> slots;
        public List<bool> only_tile;
        public List<Combination> combinations;
        public List<bool> keep_in_pos;
        /// <summary>The cells' list is the controller's, lent for the move and given back with the record.</summary>
        public bool slots_lent;
    }

    /// <summary>A pair that meets in a move: the content that stays and the one that moves onto it.</summary>
    public struct Combination
    {
        public Contenido contenido_fijo;
        public Contenido contenido_desplazado;
    }

    public const float duracion_traslado_default = 0.125f;
    public const float deltaPos = 1f;

    /// <summary>Open water a raft floats on.</summary>
    public const int WaterLayer = 4;

    /// <summary>Zones that tell which area a stretch of water belongs to.</summary>
    public const int WaterAreaLayer = 8;

    // the listeners belong to the host, so a new host starts with none
    private sealed class Listeners
    {
        public Movement? OnBeforeLineSetup;
        public Movement? OnBeforeMovementStart_1;
        public Movement? OnBeforeMovementStart_2;
        public Movement? OnBeforeMovementStart_3;
        public Movement? OnMovementCancelled;
        public Movement? OnMovementStart;
        public MovementEnd? OnMovementEnd_InitialPass;
        public MovementEnd? OnMovementEnd_AfterCombination;
        public MovementEnd? OnMovementEnd_EndPass;
        public MovementEnd? OnMovementEnd_SecondEndPass;
        public PlayerLoop? OnPlayerLoop;
        public RaftMovemenet? OnRaftMovement;
    }

    private static readonly HostLocal<Listeners> _listeners = new();

    public static event Movement? OnBeforeLineSetup { add => _listeners.Value.OnBeforeLineSetup += value; remove => _listeners.Value.OnBeforeLineSetup -= value; }
    public static event Movement? OnBeforeMovementStart_1 { add => _listeners.Value.OnBeforeMovementStart_1 += value; remove => _listeners.Value.OnBeforeMovementStart_1 -= value; }
    public static event Movement? OnBeforeMovementStart_2 { add => _listeners.Value.OnBeforeMovementStart_2 += value; remove => _listeners.Value.OnBeforeMovementStart_2 -= value; }
    public static event Movement? OnBeforeMovementStart_3 { add => _listeners.Value.OnBeforeMovementStart_3 += value; remove => _listeners.Value.OnBeforeMovementStart_3 -= value; }
    public static event Movement? OnMovementCancelled { add => _listeners.Value.OnMovementCancelled += value; remove => _listeners.Value.OnMovementCancelled -= value; }
    public static event Movement? OnMovementStart { add => _listeners.Value.OnMovementStart += value; remove => _listeners.Value.OnMovementStart -= value; }
    public static event MovementEnd? OnMovementEnd_InitialPass { add => _listeners.Value.OnMovementEnd_InitialPass += value; remove => _listeners.Value.OnMovementEnd_InitialPass -= value; }
    public static event MovementEnd? OnMovementEnd_AfterCombination { add => _listeners.Value.OnMovementEnd_AfterCombination += value; remove => _listeners.Value.OnMovementEnd_AfterCombination -= value; }
    public static event MovementEnd? OnMovementEnd_EndPass { add => _listeners.Value.OnMovementEnd_EndPass += value; remove => _listeners.Value.OnMovementEnd_EndPass -= value; }
    public static event MovementEnd? OnMovementEnd_SecondEndPass { add => _listeners.Value.OnMovementEnd_SecondEndPass += value; remove => _listeners.Value.OnMovementEnd_SecondEndPass -= value; }
    public static event PlayerLoop? OnPlayerLoop { add => _listeners.Value.OnPlayerLoop += value; remove => _listeners.Value.OnPlayerLoop -= value; }
    public static event RaftMovemenet? OnRaftMovement { add => _listeners.Value.OnRaftMovement += value; remove => _listeners.Value.OnRaftMovement -= value; }

    // configuration
    public Contenido? mainObj;
    public float duracionTraslado = duracion_traslado_default;
    public float regular_delay = 0.03125f;
    public float buffer_lifetime = 0.125f;
    public float stop_time = 0.125f;
    public float dead_zone = 0.5f;
    public float fast_timeScale = 1f;
    public float slow_timeScale = 1f;
    public float punch_force = 0.15f;
    public bool allow_gaps;

    // state
    /// <summary>
    /// The sequence the running move slides in (the last move's once it has ended). Whoever reads or sets it here may
    /// keep it, so a sequence that went out this way is never reopened for a later move.
    /// </summary>
    public Sequence? master_tween
    {
        get
        {
            _sequenceHandedOut = true;
            return _sequence;
        }
        set
        {
            _sequence = value;
            _sequenceHandedOut = true;
        }
    }

    private Sequence? _sequence;
    private bool _sequenceHandedOut;

    /// <summary>
    /// The sequence a new move slides in: the last one made new again when it has ended and never went out through
    /// <see cref="master_tween"/>, else a new one.
    /// </summary>
    private Sequence NewMoveSequence()
    {
        if (_sequence != null && !_sequenceHandedOut && _sequence.TryReopen()) return _sequence;
        _sequenceHandedOut = false;
        return _sequence = Tweens.Sequence();
    }

    /// <summary>
    /// The running move's sequence, for tweens inserted into it now and not kept (a follower's slide, a leaving
    /// copy); one of its own when the last has ended.
    /// </summary>
    internal Sequence JoinMoveSequence() => _sequence is { IsFinished: false } running ? running : NewMoveSequence();
    public float current_timeScale = 1f;
    public bool on_movement;
    public int movement_block_count;
    public bool movement_blocked_this_frame;
    public Vector3 last_input_direction;
    public Vector3 last_completed_direction;
    public Vector3 last_frame_direction;
    public bool release_required;
    public Vector3 next_buffer_input_direction;
    public float current_buffer_lifetime;
    public bool current_is_buffer_movement;
    public bool holding;
    public bool first_move = true;
    public bool full_stop = true;
    public float current_stop_time;
    public float input_x;
    public float input_y;

    // set by other components
    public bool mover_force_stop;
    public bool assistance_force_stop;
    public bool is_fishing;
    public DreamEffect? dream_effect_on;
    public TavorineFollow? tavorine_follow;
    public DirectionalOnTrigger? current_directional_trigger;
    public bool on_rune;

    private Contenido? _defaultObj;

    /// <summary>The hero recorded at creation; control returns to her when <see cref="ChangeMainObject"/> gets nothing.</summary>
    public Contenido? defaultObj => _defaultObj;

    /// <summary>The slide step in force: the controller's, or the default when there is none.</summary>
    internal static float Duration => instance.IsAlive() ? instance.duracionTraslado : duracion_traslado_default;

    protected override void OnInstanceCreate()
    {
        _sequence = Tweens.Sequence();
        _defaultObj = mainObj;
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        on_movement = false;
    }

    // ---- direction input ----

    protected override void OnFrame()
    {
        if (mainObj.IsAlive())
        {
            var p = mainObj.Transform.Position;
            ShaderGlobals.SetGlobalVector("MainPos", new Vector4(p.X, p.Y, p.Z, 0f));
        }
        ReadInput();
    }

    protected override void OnAfterFrame() => TakeInput();

    /// <summary>Nothing to play in: no active area, or it is still setting up.</summary>
    private static bool NoPlayableArea()
    {
        var area = Area.active_area;
        return !area.IsAlive() || area.currently_loading;
    }

    /// <summary>The pause menu, a blocker, a conversation or a stop flag holds the input.</summary>
    private bool InputRefused() =>
        MenuController.onPause || movement_block_count > 0 || DialogueMainHandler.IsConversationActive
        || mover_force_stop || assistance_force_stop;

    /// <summary>The frame update: this frame's cleaned input, the holding check and the buffer's age.</summary>
    private void ReadInput()
    {
        input_x = input_y = 0f;
        if (NoPlayableArea())
        {
            // a direction buffered before the load must not move the hero once it is done
            EmptyBuffer();
            return;
        }
        if (InputRefused())
        {
            duracionTraslado = duracion_traslado_default;
            EmptyBuffer();
            return;
        }
        AnalogUpdate(out input_x, out input_y);
        HoldingCheck(input_x, input_y);
        if (HasBuffer)
        {
            if (current_buffer_lifetime < buffer_lifetime) current_buffer_lifetime += EngineHost.Current.DeltaTime;
            else EmptyBuffer();
        }
        var master = GameMasterManager.instance;
        if (master.IsAlive() && master.hard_mode)
        {
            input_x = -input_x;
            input_y = -input_y;
        }
    }

    /// <summary>The facade's direction along its dominant axis, -1, 0 or 1, with the dead zone; equal axes give nothing.</summary>
    public void AnalogUpdate(out float x, out float y)
    {
        var facade = MyPlayerInput.instance;
        var d = facade.IsAlive() ? facade.direction : Vector2.Zero;
        x = d.X;
        y = d.Y;
        if (MathF.Abs(x) == MathF.Abs(y))
        {
            x = y = 0f;
        }
        else if (MathF.Abs(x) > MathF.Abs(y))
        {
            y = 0f;
            x = x > dead_zone ? 1f : x < -dead_zone ? -1f : 0f;
        }
        else
        {
            x = 0f;
            y = y > dead_zone ? 1f : y < -dead_zone ? -1f : 0f;
        }
    }

    /// <summary>Whether the input is the direction of the last move, held since the last frame.</summary>
    public void HoldingCheck(float x, float y)
    {
        if (on_movement && MathX.IsZero(last_frame_direction))
        {
            holding = false;
            return;
        }
        if (MathX.IsZero(last_input_direction))
        {
            holding = false;
            return;
        }
        holding = MathX.SameDirection(last_input_direction, last_frame_direction)
            && x == last_frame_direction.X && y == last_frame_direction.Y;
    }

    /// <summary>The pass after all frame updates: time scale, buffering, and the next move when none runs.</summary>
    private void TakeInput()
    {
        // this pass runs even when the frame update took no input; it must not move the hero then either
        bool refused = NoPlayableArea() || InputRefused();
        if (refused) EmptyBuffer();

        if (release_required)
        {
            bool same = (input_x != 0f || input_y != 0f)
                && (last_input_direction.X == 0f || input_x == last_input_direction.X)
                && (last_input_direction.Y == 0f || input_y == last_input_direction.Y);
            if (same) return;
            release_required = false;
        }

        if (full_stop) SetTimeScale(slow_timeScale);
        else if (!first_move && holding && !current_is_buffer_movement) SetTimeScale(slow_timeScale);
        else if (current_is_buffer_movement || HasBuffer) SetTimeScale(fast_timeScale);

        if (on_movement || movement_block_count != 0)
        {
            current_stop_time = 0f;
            full_stop = false;
            // a fresh press during a move waits; a strong diagonal is no direction to keep, and nothing waits
            // while input is refused (a blocker or a load taken after this frame's input was read)
            bool diagonal = MathF.Abs(input_x) >= 0.8f && MathF.Abs(input_y) >= 0.8f;
            if ((input_x != 0f || input_y != 0f) && !refused && !holding && !HasBuffer && !diagonal)
            {
                next_buffer_input_direction = MathF.Abs(input_x) >= MathF.Abs(input_y)
                    ? new Vector3(input_x, 0f, 0f)
                    : new Vector3(0f, input_y, 0f);
                current_buffer_lifetime = 0f;
            }
        }
        else
        {
            if (current_stop_time < stop_time) current_stop_time += EngineHost.Current.DeltaTime;
            else
            {
                current_stop_time = 0f;
                first_move = full_stop = true;
            }

            var start = mainObj.IsAlive() ? mainObj.mySlot : null;
            if (HasBuffer)
            {
                input_x = next_buffer_input_direction.X;
                input_y = next_buffer_input_direction.Y;
                current_is_buffer_movement = true;
                EmptyBuffer();
            }
            else if (current_is_buffer_movement) current_is_buffer_movement = false;
            else if (holding && first_move) first_move = false;

            Vector3 dir = input_x == 1f ? MathX.Right : input_x == -1f ? MathX.Left
                : input_y == 1f ? MathX.Up : input_y == -1f ? MathX.Down : Vector3.Zero;
            // no move for a hero who stands on no cell
            if (dir != Vector3.Zero && !refused && start.IsAlive())
            {
                last_input_direction = dir;
                if (CheckPreMovementConditions())
                {
                    if (!start.is_raft_slot || is_fishing) MoveInit(start, last_input_direction, true);
                    else MoveRaft(last_input_direction);
                }
            }
        }
        last_frame_direction = new Vector3(input_x, input_y, 0f);
    }

    private bool HasBuffer => next_buffer_input_direction != Vector3.Zero;

    private void EmptyBuffer()
    {
        next_buffer_input_direction = Vector3.Zero;
        current_buffer_lifetime = 0f;
    }

    private void SetTimeScale(float scale)
    {
        current_timeScale = scale;
        if (_sequence != null) _sequence.TimeScale = scale;
    }

    /// <summary>Whether the move may start: a directional trigger under the hero may take the input instead.</summary>
    public bool CheckPreMovementConditions()
    {
        movement_blocked_this_frame = false;
        var trigger = current_directional_trigger;
        // a zone switched off (often by its own event) or gone must not keep eating the input
        if (!trigger.IsAlive() || !trigger.IsActiveAndEnabled) return true;
        return !trigger.Watches(last_input_direction) || !trigger.Execute();
    }

    // ---- the movement blocker ----

    public void AddMovementBlocker() => movement_block_count++;

    public void RemoveMovementBlocker() => movement_block_count = Math.Max(0, movement_block_count - 1);

    public void ResetMovementBlocker() => movement_block_count = 0;

    public bool MovementBlocked() => movement_block_count > 0;

    public bool isBusy() =>
        MenuController.onPause || movement_block_count > 0 || DialogueMainHandler.IsConversationActive
        || on_movement || mover_force_stop || assistance_force_stop;

    public bool isBusyNotMoving() => !on_movement && isBusy();

    // ---- the controlled content ----

    public void ChangeMainObject(Contenido? new_main_obj)
    {
        if (mainObj.IsAlive())
        {
            mainObj.GetComponent<YornaAnim>()?.ToIdle();
            mainObj.SceneObject.Tag = "Untagged";
        }
        if (!new_main_obj.IsAlive())
        {
            new_main_obj = _defaultObj;
            DialogueMainHandler.main_char_is_yorna = true;
        }
        else DialogueMainHandler.main_char_is_yorna = false;
        mainObj = new_main_obj;
        if (!mainObj.IsAlive()) return;
        mainObj.SceneObject.Tag = "Player";
        var camera = CameraFollow.instance;
        if (camera.IsAlive())
        {
            camera.ClearGroupAll();
            camera.AddToGroup(mainObj.Transform, 5f);
        }
    }

    /// <summary>A leaving copy fades out while it slides one step, inside the running move.</summary>
    public void DummyMovement(Transform dummy, Vector3 dir)
    {
        DummyMovement(dummy, dir, JoinMoveSequence());
    }

    private readonly List<SpriteRenderer> _dummyRenderers = new();

    private void DummyMovement(Transform dummy, Vector3 dir, Sequence sequence)
    {
        // the copies' fades and moves live only in the sequence: pooled, and the renderers gathered without an array
        var renderers = _dummyRenderers;
        renderers.Clear();
        dummy.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) RenderTweens.InsertFadeUnheld(sequence, r, 0f, duracionTraslado);
        renderers.Clear();
        Tweens.InsertMoveUnheld(sequence, dummy, dummy.Position + dir, duracionTraslado);
    }

    // ---- raising (the move code and tests) ----

    internal static void RaiseBeforeLineSetup(Vector3 d) => RaiseMovement(_listeners.Value.OnBeforeLineSetup, d);
    internal static void RaiseBeforeMovementStart_1(Vector3 d) => RaiseMovement(_listeners.Value.OnBeforeMovementStart_1, d);
    internal static void RaiseBeforeMovementStart_2(Vector3 d) => RaiseMovement(_listeners.Value.OnBeforeMovementStart_2, d);
    internal static void RaiseBeforeMovementStart_3(Vector3 d) => RaiseMovement(_listeners.Value.OnBeforeMovementStart_3, d);
    internal static void RaiseMovementCancelled(Vector3 d) => RaiseMovement(_listeners.Value.OnMovementCancelled, d);
    internal static void RaiseMovementStart(Vector3 d) => RaiseMovement(_listeners.Value.OnMovementStart, d);
    internal static void RaiseInitialPass() => RaiseMovementEnd(_listeners.Value.OnMovementEnd_InitialPass);
    internal static void RaiseAfterCombination() => RaiseMovementEnd(_listeners.Value.OnMovementEnd_AfterCombination);
    internal static void RaiseEndPass() => RaiseMovementEnd(_listeners.Value.OnMovementEnd_EndPass);
    internal static void RaiseSecondEndPass() => RaiseMovementEnd(_listeners.Value.OnMovementEnd_SecondEndPass);
    internal static void RaisePlayerLoop() => SafeEvents.Raise(_listeners.Value.OnPlayerLoop, static l => l());
    internal static void RaiseRaftMovement() => SafeEvents.Raise(_listeners.Value.OnRaftMovement, static l => l());

    private static void RaiseMovement(Movement? e, Vector3 d) => SafeEvents.Raise(e, d, static (l, dir) => l(dir));

    private static void RaiseMovementEnd(MovementEnd? e) => SafeEvents.Raise(e, static l => l());
}
