using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Tools;

/// <summary>
/// The trailer's content editor: Left Shift and a click picks the content under the mouse off its cell, a click
/// on a cell drops it there (picking up what stood there, a swap). The grid takes no moves while a content is
/// held. F1, F2, ... travel to the destinations.
/// </summary>
public sealed class TrailerEdit : Component
{
    public string[] destinations = Array.Empty<string>();
    /// <summary>The spot names of <see cref="destinations"/>, one each; F1 travels to the first.</summary>
    public string[] destination_spots = Array.Empty<string>();
    /// <summary>Put before a spot name by <see cref="Travel"/>.</summary>
    public string travel_prefix = "";
    public SceneObject? ui_icon;
    public Contenido? current;
    public Camera? mainCamera;

    private bool _followStopped;

    private static readonly Key[] TravelKeys = { Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9 };

    protected override void OnFirstFrame() => mainCamera ??= Camera.Main;

    public void Travel(int index, string dest)
    {
        if (index < 0 || index >= destinations.Length)
        {
            Log.Error($"{SceneObject.Scene?.Path}: trailer editor '{SceneObject.Path}': there is no destination {index} (it has {destinations.Length}).", this);
            return;
        }
        var trailer = GetComponent<FastTravelTrailer>() ?? SceneObject.AddComponent<FastTravelTrailer>();
        trailer.Execute(travel_prefix + dest, destinations[index]);
    }

    protected override void OnFrame()
    {
        var master = GameMasterManager.instance;
        if (!DevTools.IsTrailer() || !master.IsAlive() || !master.game_started) return;
        var keys = DevTools.Keys;
        for (int i = 0; i < TravelKeys.Length && i < destination_spots.Length; i++)
            if (keys.WasPressedThisFrame(TravelKeys[i])) Travel(i, destination_spots[i]);

        var camera = mainCamera.IsAlive() ? mainCamera : Camera.Main;
        if (camera == null) return;
        var mouse = InputSystem.Current.Mouse;
        var p = camera.ScreenToWorldPoint(new Vector3(mouse.Position, -camera.Transform.Position.Z));
        var follow = CameraFollow.instance;
        if (current.IsAlive())
        {
            if (follow.IsAlive()) follow.DisableFollow();
            _followStopped = true;
            if (ui_icon.IsAlive())
            {
                ui_icon.SetActive(true);
                ui_icon.Transform.Position = current.Transform.Position;
            }
            current.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
        else
        {
            // following comes back once, when a hold ends: every frame would undo a scene's own camera pauses
            if (_followStopped && follow.IsAlive()) follow.EnableFollow();
            _followStopped = false;
            if (ui_icon.IsAlive() && ui_icon.ActiveSelf) ui_icon.SetActive(false);
        }
        if (mouse.LeftButton.PressedThisFrame && (current.IsAlive() || keys.IsHeld(Key.LeftShift)))
            Click(SlotUtils.GetSlotAnyZ(new Vector3(p.X, p.Y, 0f)));
    }

    /// <summary>A click over <paramref name="cell"/> (none: empty space).</summary>
    public void Click(Slot? cell)
    {
        if (current.IsAlive())
        {
            if (cell == null) return; // empty space: it stays held
            var occupant = cell.myContenido.IsAlive() ? cell.myContenido : null;
            if (occupant != null) TakeOff(occupant, cell);
            var held = current;
            held.PlaceHere(cell);
            SetCollider(held, true);
            if (occupant != null)
            {
                current = occupant;
                SetCollider(occupant, false);
            }
            else
            {
                current = null;
                if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
            }
            return;
        }
        if (cell == null || !cell.myContenido.IsAlive()) return;
        if (SlotLine.instance.IsAlive()) SlotLine.instance.AddMovementBlocker();
        current = cell.myContenido;
        SetCollider(current, false);
        TakeOff(current, cell);
    }

    private static void TakeOff(Contenido c, Slot cell)
    {
        if (cell.myContenido == c) cell.myContenido = null;
        if (c.mySlot == cell) c.mySlot = null;
    }

    private static void SetCollider(Contenido c, bool on)
    {
        var col = c.GetComponent<BoxCollider>();
        if (col != null) col.Enabled = on;
    }

    protected override void OnDestroyed()
    {
        // a content still held gives the grid back
        if (current.IsAlive() && SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
        current = null;
    }
}
