using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine;
using Tavorine.Desktop;
using Tavorine.Shell.Menus;

namespace Tavorine.Desktop.Tests;

/// <summary>When a scripted run may send its next direction: the main scene's pages and the boxes over them.</summary>
public class IdleTests : IDisposable
{
    private readonly EngineHost _host;

    public IdleTests()
    {
        GameTypes.Register();
        SpriteSheet.LoadDirectory(Path.Combine(TestPaths.Content, "sprites")).Register();
        // as the runner does before its host: run alone, nothing else has registered the hero's animator
        GameAnimators.Load(TestPaths.Content);
        ContentRoot.Path = TestPaths.Content;
        _host = new EngineHost();
        SceneFlow.LoadSingle("scenes/main.json");
        Assert.True(_host.StepUntil(() => MenuController.instance is { } m && m.current == m.main_menu, 600));
        _host.StepFrames(60, 1f / 60f);
    }

    public void Dispose()
    {
        _host.Dispose();
        ContentRoot.UseDefault();
    }

    [Theory]
    [InlineData(MenuType.SLOTS, "Delete Confirmation")]
    [InlineData(MenuType.GAMEPLAY_OTHER, "Two Players Error")]
    public void A_box_over_a_page_waits_for_input_while_the_page_below_it_takes_none(MenuType type, string box)
    {
        var menus = MenuController.instance!;
        menus.OpenMenu(type, menus.current);
        _host.StepFrames(30, 1f / 60f);
        Assert.True(GameBoot.IsIdle(), "the page itself takes input");

        // as the page does when it asks: the canvas below stops taking input, the box shows
        menus.BlockCanvasInput();
        var popup = menus.SceneObject.GetComponentsInChildren<Popup>(includeInactive: true).Single(p => p.SceneObject.Name == box);
        popup.SceneObject.SetActive(true);
        _host.StepFrames(2, 1f / 60f);
        Assert.Same(popup.SceneObject, menus.current);
        Assert.True(GameBoot.IsIdle(), $"the {box} box takes input");

        // a box whose own group takes no input (still fading in, say) is not waiting yet
        popup.SceneObject.GetComponent<Engine.UI.UIGroup>()!.Interactable = false;
        Assert.False(GameBoot.IsIdle());
    }
}
