using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Input;

namespace Tavorine.Tests.Menus;

/// <summary>
/// The main scene's managers over a small room, the input facade driven by the scripted devices, the save
/// manager's store and the real menu canvas of the main scene. A test either stays on the title pages or calls
/// <see cref="PlayGame"/> to be in a running game.
/// </summary>
public abstract class MenuTest : InputTest
{
    public const string CanvasTemplate = "scenes/menus/menu_canvas";

    protected readonly TestGrid Grid;
    protected readonly MyPlayerInput Facade;
    protected readonly SaveManager2 Saves;
    protected readonly MenuController Menus;
    protected readonly SceneObject Canvas;

    /// <summary>The interface sprites of content/sprites/ui.json, as placeholders.</summary>
    public static readonly string[] UiSprites =
    {
        "ui-panel", "ui-panel-solid", "ui-button", "ui-checkbox", "ui-check", "ui-menu-button", "ui-arrow-right", "ui-arrow-left", "ui-bar", "ui-knob",
    };

    protected MenuTest()
    {
        foreach (var n in UiSprites)
            if (!SpriteRegistry.Contains(n)) SpriteRegistry.Register(new Sprite(n, 96, 40));
        Grid = new TestGrid().AddArea("Area", new[]
        {
            ".....",
            ".H.B.",
            ".....",
        });
        Grid.Activate();
        Saves = Master.SceneObject.AddComponent<SaveManager2>();
        Master.save_manager = Saves;
        Facade = new SceneObject("Input").AddComponent<MyPlayerInput>();
        Canvas = Templates.Instantiate(CanvasTemplate, Vector3.Zero);
        Menus = Canvas.GetComponent<MenuController>()!;
        Frame();
    }

    protected GameMasterManager Master => Grid.Master;

    protected UISystem UI => Host.GetSystem<UISystem>();

    /// <summary>The hero stands on her cell and the game is on, as after a game start.</summary>
    protected void PlayGame()
    {
        Grid.Start();
        Master.SetGameToStart();
        Menus.Resume();
        Frames(2);
    }

    /// <summary>A canvas object by its path of names below the canvas ("Title Page/Panel/Play").</summary>
    protected SceneObject Obj(string path) =>
        Canvas.Transform.Find(path)?.SceneObject ?? throw new KeyNotFoundException($"no object '{path}' in the menu canvas");

    protected T Page<T>() where T : SubMenu => Canvas.GetComponentInChildren<T>(includeInactive: true)!;

    protected SceneObject? Current => Menus.current.IsAlive() ? Menus.current : null;

    protected string? CurrentPage => Current?.Name;

    /// <summary>Presses a key for one frame and lets the game see its release.</summary>
    protected void Tap(Key key)
    {
        Script.Press(key);
        Frames(3);
    }

    /// <summary>Moves the mouse onto the element and clicks it.</summary>
    protected void ClickOn(SceneObject element)
    {
        var centre = UIRect.Of(element).ScreenRect.Center; // the mouse reports y up
        Script.MoveMouse(centre);
        Frame();
        Script.Click(MouseButton.Left, centre);
        Frames(3);
    }
}
