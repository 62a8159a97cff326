using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Drives devices frame by frame for tests and the automation runner. Each step starts at the next frame (or
/// after the frames given to <see cref="Wait"/>) and writes raw state just before that frame's sample. Steps
/// started together run side by side; a later write to the same control wins.
/// </summary>
public sealed class ScriptedInput
{
    // a sorted list: its first entry is read without an enumerator, so an idle frame allocates nothing
    private readonly SortedList<long, List<Action>> _steps = new();
    private long _cursor;

    public ScriptedInput(InputSystem? system = null)
    {
        System = system ?? InputSystem.Current;
        System.BeforeSample += Apply;
    }

    public InputSystem System { get; }
    public Keyboard Keyboard => System.Keyboard;
    public Mouse Mouse => System.Mouse;
    public Touchscreen Touchscreen => System.Touchscreen;

    /// <summary>Steps still to run.</summary>
    public bool Pending => _steps.Count > 0;

    /// <summary>Stops driving: pending steps are dropped, the devices keep their current raw state.</summary>
    public void Detach()
    {
        System.BeforeSample -= Apply;
        _steps.Clear();
    }

    private long NextFrame => (EngineHost.CurrentOrNull?.FrameCount ?? 0) + 1;
    private long Start => Math.Max(_cursor, NextFrame);

    /// <summary>Later steps start <paramref name="frames"/> frames after the current start.</summary>
    public ScriptedInput Wait(int frames)
    {
        _cursor = Start + Math.Max(0, frames);
        return this;
    }

    /// <summary>Runs <paramref name="write"/> before the sample of the frame <paramref name="offset"/> frames after the start.</summary>
    public ScriptedInput At(int offset, Action write)
    {
        long frame = Start + Math.Max(0, offset);
        if (!_steps.TryGetValue(frame, out var list)) _steps[frame] = list = new List<Action>();
        list.Add(write);
        return this;
    }

    private void Apply()
    {
        long now = EngineHost.CurrentOrNull?.FrameCount ?? long.MaxValue;
        while (_steps.Count > 0)
        {
            long frame = _steps.Keys[0];
            if (frame > now) break;
            var writes = _steps.Values[0];
            _steps.RemoveAt(0);
            foreach (var write in writes) write();
        }
    }

    // ---- keyboard ----

    /// <summary>Down for one frame, up the frame after.</summary>
    public ScriptedInput Press(Key key) => Hold(key, 1);

    public ScriptedInput Hold(Key key, int frames) =>
        At(0, () => Keyboard.Raw.SetKey(key, true)).At(Math.Max(1, frames), () => Keyboard.Raw.SetKey(key, false));

    /// <summary>Down from the start until <see cref="KeyUp"/>.</summary>
    public ScriptedInput KeyDown(Key key) => At(0, () => Keyboard.Raw.SetKey(key, true));

    public ScriptedInput KeyUp(Key key) => At(0, () => Keyboard.Raw.SetKey(key, false));

    // ---- gamepads ----

    public Gamepad AddGamepad(string displayName = "Scripted Pad") => System.AddGamepad(displayName);

    public ScriptedInput Press(Gamepad pad, GamepadButton button) => Hold(pad, button, 1);

    public ScriptedInput Hold(Gamepad pad, GamepadButton button, int frames) =>
        At(0, () => pad.Raw.SetButton(button, true)).At(Math.Max(1, frames), () => pad.Raw.SetButton(button, false));

    public ScriptedInput ButtonDown(Gamepad pad, GamepadButton button) => At(0, () => pad.Raw.SetButton(button, true));

    public ScriptedInput ButtonUp(Gamepad pad, GamepadButton button) => At(0, () => pad.Raw.SetButton(button, false));

    /// <summary>Puts the stick at <paramref name="value"/>; after <paramref name="frames"/> frames it returns to rest (0: stays).</summary>
    public ScriptedInput MoveStick(Gamepad pad, GamepadStick stick, Vector2 value, int frames = 0)
    {
        At(0, () => pad.Raw.SetStick(stick, value));
        return frames > 0 ? At(frames, () => pad.Raw.SetStick(stick, Vector2.Zero)) : this;
    }

    public ScriptedInput Disconnect(Gamepad pad) => At(0, () => pad.Raw.Connected = false);

    public ScriptedInput Reconnect(Gamepad pad) => At(0, () => pad.Raw.Connected = true);

    // ---- mouse ----

    public ScriptedInput MoveMouse(Vector2 position) => At(0, () => Mouse.Raw.Position = position);

    public ScriptedInput Scroll(Vector2 delta) => At(0, () => Mouse.Raw.AddScroll(delta));

    /// <summary>Down at <paramref name="position"/> for one frame, up the frame after.</summary>
    public ScriptedInput Click(MouseButton button, Vector2 position) =>
        At(0, () => { Mouse.Raw.Position = position; Mouse.Raw.SetButton(button, true); })
        .At(1, () => Mouse.Raw.SetButton(button, false));

    /// <summary>Down at <paramref name="from"/>, moved in equal steps over <paramref name="frames"/> frames, up at <paramref name="to"/> the frame after.</summary>
    public ScriptedInput Drag(MouseButton button, Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        At(0, () => { Mouse.Raw.Position = from; Mouse.Raw.SetButton(button, true); });
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            At(i, () => Mouse.Raw.Position = p);
        }
        return At(frames + 1, () => Mouse.Raw.SetButton(button, false));
    }

    // ---- touch ----

    /// <summary>A touch at <paramref name="position"/> for <paramref name="frames"/> frames, lifted after.</summary>
    public ScriptedInput Tap(Vector2 position, int frames = 1) =>
        At(0, () => { Touchscreen.Raw.Position = position; Touchscreen.Raw.Down = true; })
        .At(Math.Max(1, frames), () => Touchscreen.Raw.Down = false);

    /// <summary>A touch from <paramref name="from"/> moved in equal steps over <paramref name="frames"/> frames, lifted at <paramref name="to"/> the frame after.</summary>
    public ScriptedInput Swipe(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        At(0, () => { Touchscreen.Raw.Position = from; Touchscreen.Raw.Down = true; });
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            At(i, () => Touchscreen.Raw.Position = p);
        }
        return At(frames + 1, () => Touchscreen.Raw.Down = false);
    }
}
