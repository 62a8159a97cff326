using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Shell.Input;

/// <summary>
/// The input facade: once per frame it reads the player's actions and publishes plain flags (direction, the
/// interact, cancel, menu and quest-log buttons, whether a gamepad is in use) that the rest of the game reads.
/// Touches, and the left mouse button standing in for a finger, become swipes (a direction) and taps (the
/// interact button, while the grid is busy).
/// </summary>
[ExecutionOrder(-100)]
public sealed class MyPlayerInput : SceneSingleton<MyPlayerInput>
{
    /// <summary>Bindings a facade takes when its object carries no player-input component of its own.</summary>
    public const string DefaultActionsFile = "input/default.json";

    /// <summary>Stick, d-pad actuation above which a pad counts as picked up.</summary>
    public const float GamepadActuation = 0.1f;

    public PlayerInput? playerInput;
    public Vector2 direction;
    public bool action_a_down;
    public bool action_a;
    public bool action_a_up;
    public bool menu_down;
    public bool menu_up;
    public bool questlog_down;
    public bool questlog_up;
    public bool action_b_down;
    public bool action_b;
    public bool action_b_up;
    [NonSerialized] public CoreInput? playerControls;
    public bool action_a_down_touch;
    public bool action_a_touch;
    public bool action_a_up_touch;
    [NonSerialized] public InputAction? moveAction;
    [NonSerialized] public InputAction? interactionAction;
    [NonSerialized] public InputAction? pauseAction;
    [NonSerialized] public InputAction? questAction;
    [NonSerialized] public InputAction? cancelAction;
    public float swipeDistance = 16f;
    public float flickDistance = 32f;
    public float swipeDuration = 0.2f;
    public bool isGamepad;
    public bool isGesturing;
    public bool lock_action_a;
    public SceneObject? current_selected;
    public SceneObject? confirm_popup;
    public UISelectable? confirm_default;

    /// <summary>The facade's buttons, for <see cref="Use"/>.</summary>
    [Flags]
    public enum Button
    {
        None = 0,
        Interact = 1,
        Cancel = 2,
        Menu = 4,
        QuestLog = 8,
    }

    // presses a screen acted on: every later reader sees them as not there, down to their release
    private Button _used;

    // The gesture routine runs after the frame's updates, so what it writes would be overwritten by the next
    // refresh before the grid reads it; the refresh uses it instead of the stick while a swipe holds one.
    private Vector2 _gestureDirection;

    protected override void OnDuplicate()
    {
        isGamepad = false;
    }

    protected override void OnInstanceCreate()
    {
        playerInput = GetComponent<PlayerInput>() ?? AddDefaultPlayerInput();
        playerControls = new CoreInput();
        BindActions();
        playerControls.GestureContact.Performed += OnGestureContact;
        playerControls.GestureContact.Cancelled += OnGestureReleased;
        isGamepad = false;
    }

    protected override void OnEnable()
    {
        playerControls?.Enable();
        if (playerInput.IsAlive()) playerInput.DeviceLost += OnDeviceLost;
    }

    protected override void OnDisable()
    {
        playerControls?.Disable();
        if (playerInput != null) playerInput.DeviceLost -= OnDeviceLost;
        isGesturing = false;
    }

    private PlayerInput AddDefaultPlayerInput()
    {
        var pi = AddComponent<PlayerInput>();
        try { pi.SetActions(InputSystem.Current.LoadAsset(DefaultActionsFile)); }
        catch (InputFormatException ex) { Log.Error(ex.Message, this); }
        return pi;
    }

    /// <summary>The gameplay actions by name; a player-input component created after this one is bound at the first refresh.</summary>
    private void BindActions()
    {
        if (!playerInput.IsAlive() || !playerInput.HasActions) return;
        var actions = playerInput.Actions;
        moveAction = Find(actions, "Movement");
        interactionAction = Find(actions, "Interaction");
        pauseAction = Find(actions, "Pause");
        questAction = Find(actions, "Quest");
        cancelAction = Find(actions, "Cancel");
    }

    private InputAction? Find(InputActionAsset actions, string name)
    {
        var a = actions.FindAction(name);
        if (a == null) Log.Error($"Input asset '{actions.Name}' ({actions.Source}) has no action '{name}'.", this);
        return a;
    }

    /// <summary>Name of the player's current control scheme ("Keyboard", "Gamepad", "Touch"), or null.</summary>
    public string? GetCurrentScheme() => playerInput.IsAlive() ? playerInput.CurrentControlScheme : null;

    // ---- the refresh ----

    protected override void OnFrame()
    {
        if (moveAction == null) BindActions();

        direction = _gestureDirection != Vector2.Zero ? _gestureDirection : Value(moveAction);

        var line = SlotLine.instance;
        bool busy = line.IsAlive() && line.isBusy();
        bool skip = SkipMaster.instance.IsAlive() && SkipMaster.instance.skip_on;
        bool rune = line.IsAlive() && line.on_rune;
        action_a_down = Pressed(interactionAction);
        action_a = Held(interactionAction);
        action_a_up = Released(interactionAction);
        if (busy && !skip && !rune)
        {
            // a tap stands for the button only while the hero cannot move; otherwise the on-screen button does
            action_a_down |= action_a_down_touch;
            action_a |= action_a_touch;
            action_a_up |= action_a_up_touch;
        }

        menu_down = Pressed(pauseAction);
        menu_up = Released(pauseAction);
        questlog_down = Pressed(questAction);
        questlog_up = Released(questAction);
        action_b_down = Pressed(cancelAction);
        action_b = Held(cancelAction);
        action_b_up = Released(cancelAction);

        if (_used != Button.None) HideUsed();
        UpdateGamepadFlag();
    }

    /// <summary>
    /// The screen that acted on a press uses it up: nothing read after this (in this frame, or while the button
    /// stays down, or in the frame it is let go) sees the press, so one press never acts on two screens, such as
    /// Escape closing the quest log and opening the pause menu, or the press that ends a talk starting it again.
    /// </summary>
    public void Use(Button buttons)
    {
        _used |= buttons;
        HideUsed();
    }

    /// <summary>A press of <paramref name="button"/> is used up and not yet let go.</summary>
    public bool IsUsed(Button button) => (_used & button) != 0;

    private void HideUsed()
    {
        if ((_used & Button.Interact) != 0)
        {
            bool over = !Held(interactionAction) && !action_a_touch;
            action_a_down = action_a = action_a_up = false;
            action_a_down_touch = action_a_touch = action_a_up_touch = false;
            if (over) _used &= ~Button.Interact;
        }
        if ((_used & Button.Cancel) != 0)
        {
            bool over = !Held(cancelAction);
            action_b_down = action_b = action_b_up = false;
            if (over) _used &= ~Button.Cancel;
        }
        if ((_used & Button.Menu) != 0)
        {
            bool over = !Held(pauseAction);
            menu_down = menu_up = false;
            if (over) _used &= ~Button.Menu;
        }
        if ((_used & Button.QuestLog) != 0)
        {
            bool over = !Held(questAction);
            questlog_down = questlog_up = false;
            if (over) _used &= ~Button.QuestLog;
        }
    }

    private void UpdateGamepadFlag()
    {
        var system = InputSystem.Current;
        if (system.ConnectedGamepadCount == 0)
        {
            isGamepad = false;
            return;
        }
        if (!isGamepad)
        {
            isGamepad = PadPickedUp(system.CurrentGamepad);
            return;
        }
        // a touch gives the touch prompts back; on the desktop the keyboard or a mouse click gives keyboard ones
        if (system.Touchscreen.PrimaryTouchInProgress || system.Keyboard.WasUsedThisFrame || system.Mouse.WasUsedThisFrame)
            isGamepad = false;
    }

    private static bool PadPickedUp(Gamepad? pad)
    {
        if (pad == null || !pad.Connected) return false;
        foreach (var b in FaceAndMenuButtons)
            if (pad.WasPressedThisFrame(b)) return true;
        return pad.LeftStick.Length() > GamepadActuation
            || pad.RightStick.Length() > GamepadActuation
            || pad.Dpad.Length() > GamepadActuation;
    }

    private static readonly GamepadButton[] FaceAndMenuButtons =
    {
        GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North, GamepadButton.Start, GamepadButton.Select,
    };

    protected override void OnAfterFrame()
    {
        if (!lock_action_a)
        {
            action_a_down_touch = false;
            action_a_up_touch = false;
        }
        menu_down = false;
    }

    private static Vector2 Value(InputAction? a) => a != null && a.Enabled ? a.ReadValue<Vector2>() : Vector2.Zero;
    private static bool Pressed(InputAction? a) => a != null && a.PressedThisFrame;
    private static bool Held(InputAction? a) => a != null && a.IsHeld;
    private static bool Released(InputAction? a) => a != null && a.ReleasedThisFrame;

    // ---- on-screen buttons ----

    /// <summary>The touch interface's menu button; holds until the next refresh.</summary>
    public void Menu_Button(bool pressed) => menu_up = pressed;

    /// <summary>The touch interface's quest-log button; holds until the next refresh.</summary>
    public void Questlog_Button(bool pressed) => questlog_up = pressed;

    // ---- gestures ----

    private void OnGestureContact(InputAction _)
    {
        if (isGesturing || !TouchAllowed()) return;
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(GestureRoutine());
    }

    private void OnGestureReleased(InputAction _) => isGesturing = false;

    private static bool TouchAllowed()
    {
        var master = GameMasterManager.instance;
        return !master.IsAlive() || master.allow_touchscreen_UI;
    }

    private Vector2 GesturePosition() => playerControls!.GesturePosition.ReadValue<Vector2>();

    private IEnumerator GestureRoutine()
    {
        isGesturing = true;
        bool movement = false;
        var host = EngineHost.Current;
        double start = host.Time;
        try
        {
            yield return null;
            var from = GesturePosition();
            while (isGesturing)
            {
                var travel = GesturePosition() - from;
                if (host.Time - start > swipeDuration && travel.Length() > swipeDistance)
                {
                    movement = true;
                    SetGestureDirection(DominantAxis(travel));
                }
                // brought back near its start: nothing this frame, the next refresh reads the stick again
                else _gestureDirection = Vector2.Zero;
                yield return null;
            }

            var total = GesturePosition() - from;
            if (total.Length() > flickDistance)
            {
                movement = true;
                SetGestureDirection(DominantAxis(total));
                yield return null;
            }
            if (movement)
            {
                SetGestureDirection(Vector2.Zero);
                yield break;
            }

            // a tap: pressed for one frame, then released for one frame
            lock_action_a = true;
            action_a_down_touch = true;
            action_a_touch = true;
            yield return null;
            action_a_down_touch = false;
            action_a_touch = false;
            action_a_up_touch = true;
            yield return null;
            lock_action_a = false;
        }
        finally
        {
            // a gesture cut short must not leave a direction or a held tap behind
            if (_gestureDirection != Vector2.Zero) SetGestureDirection(Vector2.Zero);
            if (lock_action_a)
            {
                lock_action_a = false;
                action_a_touch = false;
            }
        }
    }

    private void SetGestureDirection(Vector2 d)
    {
        _gestureDirection = d;
        direction = d;
    }

    /// <summary>The axis a travel mostly went along, as a unit step; ties go to the horizontal.</summary>
    public static Vector2 DominantAxis(Vector2 travel)
    {
        if (travel == Vector2.Zero) return new Vector2(1, 0);
        var n = Vector2.Normalize(travel);
        if (MathF.Abs(n.Y) > MathF.Abs(n.X)) return new Vector2(0, n.Y >= 0 ? 1 : -1);
        return new Vector2(n.X >= 0 ? 1 : -1, 0);
    }

    // ---- the error pop-up ----

    /// <summary>Shows the error pop-up over the menus and takes the selection into it.</summary>
    public void ShowError()
    {
        var ui = UISystem.Current;
        current_selected = ui.SelectedObject;
        SetMenuInput(false);
        if (confirm_popup.IsAlive()) confirm_popup.SetActive(true);
        StartRoutine(SelectDefaultNextFrame());
    }

    private IEnumerator SelectDefaultNextFrame()
    {
        yield return null;
        if (InputSystem.Current.ConnectedGamepadCount > 0 && confirm_default.IsAlive()) UISystem.Current.Select(confirm_default);
    }

    /// <summary>Closes the error pop-up, gives the menus their input and selection back and returns one movement blocker.</summary>
    public void ReturnError()
    {
        SetMenuInput(true);
        if (InputSystem.Current.ConnectedGamepadCount > 0 && current_selected.IsAlive()) UISystem.Current.Select(current_selected);
        if (confirm_popup.IsAlive()) confirm_popup.SetActive(false);
        current_selected = null;
        if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
    }

    private static void SetMenuInput(bool on)
    {
        var menus = MenuController.instance;
        if (!menus.IsAlive() || !menus.master_canvas_group.IsAlive()) return;
        menus.master_canvas_group.Interactable = on;
        menus.master_canvas_group.BlocksPointer = on;
    }

    // ---- devices ----

    private void OnDeviceLost(PlayerInput _)
    {
        var buddy = SecondPlayerControl.instance;
        if (!buddy.IsAlive()) return;
        SceneQuery.FindFirst<GameplayOther>(includeInactive: true)?.Reset2P_UI(buddy.Transform.Position);
        SceneObject.Destroy(buddy.SceneObject);
    }
}
