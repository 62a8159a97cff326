/*
 * Makes decoration parts swing around their resting angles for a short time after a line move
 * starts. MoveStart narrows the grid-wide event to moves that include this object's own cell in
 * the active area, and Move then gives each part a random charge. OnFrame drains the charges and
 * uses them as the swing's strength, so the parts settle at slightly different moments.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>Decoration parts of a content that wobble when its line moves and settle back.</summary>
public sealed class CuriosMovement : Component
{
    public bool on_move = true;
    public Contenido? myContenido;
    public SceneObject[] rotables = Array.Empty<SceneObject>();
    public float[] rotation_delay = Array.Empty<float>();
    public float[] initial_euler = Array.Empty<float>();
    public bool still_moving;
    public SoundEventRef move_sfx;
    public float freq = 10f;
    public float ampli = 25f;

    private SlotLine.Movement? _onStart;
    private bool _init;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable()
    {
        if (on_move) SlotLine.OnMovementStart += _onStart ??= MoveStart;
    }

    protected override void OnDisable()
    {
        if (_onStart != null) SlotLine.OnMovementStart -= _onStart;
    }

    protected override void OnFirstFrame() => Init();

    /// <summary>
    /// Runs once, from the first frame or from an earlier Move, so the resting angles are read
    /// before a swing changes them.
    /// </summary>
    private void Init()
    {
        if (_init) return;
        _init = true;
        initial_euler = new float[rotables.Length];
        for (int i = 0; i < rotables.Length; i++) initial_euler[i] = rotables[i] != null ? rotables[i].Transform.LocalRotation : 0f;
        if (rotation_delay.Length != rotables.Length) rotation_delay = new float[rotables.Length];
    }

    private void MoveStart(Vector3 dir)
    {
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (cell.IsAlive() && cell.GetArea() == Area.active_area && cell.on_movement_list) Move();
    }

    public void Move()
    {
        Init();
        AudioSO.Instance.ExecuteSFX(move_sfx);
        still_moving = true;
        // OnFrame drains 2 per second, so a charge of 1 to 1.5 swings for about 0.5 to 0.75
        // seconds.
        for (int i = 0; i < rotation_delay.Length; i++) rotation_delay[i] = GameRandom.Range(1f, 1.5f);
    }

    protected override void OnFrame()
    {
        if (!still_moving) return;
        float dt = EngineHost.Current.DeltaTime, time = (float)EngineHost.Current.Time;
        bool any = false;
        for (int i = 0; i < rotables.Length && i < rotation_delay.Length; i++)
        {
            if (rotation_delay[i] > 0f)
            {
                any = true;
                rotation_delay[i] -= 2f * dt;
                // The last step can take the charge below zero; clamped to 0, it writes exactly
                // the resting angle.
                float d = Math.Max(rotation_delay[i], 0f);
                if (rotables[i] != null) rotables[i].Transform.LocalRotation = initial_euler[i] + ampli * MathF.Sin(time * freq) * d;
            }
            else rotation_delay[i] = 0f;
        }
        still_moving = any;
    }
}
