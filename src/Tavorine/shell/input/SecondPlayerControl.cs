/*
 * Runs a gamepad cursor that a second player steers over the play field. On creation it looks up
 * its input actions, places itself above the hero and checks the control scheme; off a gamepad it
 * hands over to the GameplayOther page or, with no such page, destroys itself. Each frame reads
 * the input, handles a tap, then moves and turns the cursor. A change of area places it anew, and
 * losing the device ends it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Shell.Input;

/// <summary>
/// The optional second player: a cursor on its own gamepad that floats over the play field inside the camera
/// view and makes the content under it bounce when its button is pressed.
/// </summary>
public sealed class SecondPlayerControl : SceneSingleton<SecondPlayerControl>
{
    public PlayerInput? playerInput;
    public Vector2 direction;
    public bool action_a_down;
    public bool action_a;
    public bool action_a_up;
    [NonSerialized] public InputAction? moveAction;
    [NonSerialized] public InputAction? interactionAction;
    public float speed = 6f;
    public float amplitude = 0.25f;
    public float frequency = 5f;
    public ParticleEmitter? tap_particles;
    public Camera? mainCamera;
    public float last_angle;

    protected override void OnInstanceCreate()
    {
        mainCamera = Camera.Main;
        playerInput ??= GetComponent<PlayerInput>();
        if (playerInput.IsAlive() && playerInput.HasActions)
        {
            moveAction = playerInput.Actions.FindAction("Movement");
            interactionAction = playerInput.Actions.FindAction("Interaction");
        }
        // Respawn uses neither argument; they are there to fit the Area.OnAreaChange event, so
        // nulls do for the first placing.
        Respawn(null, null);

        string? scheme = playerInput.IsAlive() ? playerInput.CurrentControlScheme : null;
        // A missing player input or scheme counts as not being on a gamepad.
        if (scheme == null || scheme.ToLowerInvariant() != "gamepad")
        {
            var page = SceneQuery.FindFirst<GameplayOther>(includeInactive: true);
            if (page != null)
            {
                page.ShowError();
                page.DisableBuddy();
            }
            else
            {
                Log.Warning($"The second player '{SceneObject.Path}' is not on a gamepad; switched off.", this);
                SceneObject.Destroy(SceneObject);
            }
        }
    }

    protected override void OnEnable()
    {
        Area.OnAreaChange += Respawn;
        if (playerInput.IsAlive()) playerInput.DeviceLost += OnDeviceLost;
    }

    protected override void OnDisable()
    {
        Area.OnAreaChange -= Respawn;
        // A null test rather than IsAlive, so the handler also comes off an input that is no
        // longer alive.
        if (playerInput != null) playerInput.DeviceLost -= OnDeviceLost;
    }

    /// <summary>Puts the cursor above the hero, somewhere along a line six cells wide.</summary>
    public void Respawn(Area? old_area, Area? new_area)
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line.mainObj.IsAlive()) return;
        Transform.Position = line.mainObj.Transform.Position + new Vector3(GameRandom.Range(-3f, 3f), 2f, 0f);
    }

    protected override void OnFrame()
    {
        direction = moveAction is { Enabled: true } ? moveAction.ReadValue<Vector2>() : Vector2.Zero;
        action_a_down = interactionAction is { PressedThisFrame: true };
        action_a = interactionAction is { IsHeld: true };
        action_a_up = interactionAction is { ReleasedThisFrame: true };

        // Comes before Move, so a tap bounces what lies under the cursor before this frame's step.
        if (action_a_down) Tap();

        var host = EngineHost.Current;
        float dt = host.DeltaTime;
        float t = (float)host.Time;
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).LocalPosition = new Vector3(dt * amplitude * MathF.Sin(t * frequency), dt * amplitude * MathF.Cos(t * frequency), 0f);

        Move(dt);
        Turn(dt);
    }

    private void Tap()
    {
        // Ending a punch still in flight and resetting the scale makes the new one start from full
        // size; quick taps would otherwise build on a half-finished punch.
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.PunchScale(Transform, new Vector3(0.25f, 0.25f, 0f), 0.5f, vibrato: 10, elasticity: 1f)
            .OnComplete(() => { if (this.IsAlive()) Transform.LocalScale = Vector3.One; });
        if (tap_particles.IsAlive()) tap_particles.Play();
        // off the grid or over an empty cell there is nothing to bounce
        var under = SlotUtils.GetContenido(Transform.Position);
        if (under.IsAlive()) under.BigBounce();
    }

    private void Move(float dt)
    {
        var next = Transform.Position + new Vector3(direction * speed * dt, 0f);
        if (mainCamera.IsAlive())
        {
            var vp = mainCamera.WorldToViewportPoint(next);
            if (vp.X < 0f || vp.X > 1f || vp.Y < 0f || vp.Y > 1f)
            {
                // Only X and Y are clamped; passing vp.Z on keeps the cursor's depth from the
                // camera. A step to X 1.03 comes back to 1, the edge of the view.
                var clamped = new Vector3(Math.Clamp(vp.X, 0f, 1f), Math.Clamp(vp.Y, 0f, 1f), vp.Z);
                next = mainCamera.ViewportToWorldPoint(clamped);
            }
        }
        Transform.Position = next;
    }

    /// <summary>
    /// Two pulls in turn: with dt 0.02 and the stick fully pushed, an angle of 50 first eases 4%
    /// towards 0, to 48, then 40% towards a target of 90, to 64.8. With the stick at rest the
    /// second weight is 0, leaving only the return to upright.
    /// </summary>
    private void Turn(float dt)
    {
        float a = Transform.Rotation;
        a = LerpAngle(a, 0f, 2f * dt);
        float target = MathX.SignedAngle(new Vector2(0, 1), direction);
        a = LerpAngle(a, target, direction.Length() * dt * 20f);
        last_angle = a;
        Transform.Rotation = a;
    }

    /// <summary>
    /// The clamp keeps a long frame from overshooting: a weight of 2 (full stick, dt 0.1) counts as
    /// 1 and goes just as far as b.
    /// </summary>
    private static float LerpAngle(float a, float b, float t) => a + MathX.DeltaAngle(a, b) * MathX.Clamp01(t);

    private void OnDeviceLost(PlayerInput _)
    {
        // The page is given the cursor's position, so this comes before the destroy.
        SceneQuery.FindFirst<GameplayOther>(includeInactive: true)?.Reset2P_UI(Transform.Position);
        SceneObject.Destroy(SceneObject);
    }
}
