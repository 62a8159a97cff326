using System.Numerics;
using Engine.Desktop.Testing;
using Engine.Core;
using Engine.Desktop;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine;
using Tavorine.Shell.Menus;
using EngineRect = Engine.Rendering.Rect;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The title menu of the main scene under the pointer as the window reports it (top left, y down), through the
/// desktop mapping: the entry under the pointer is the one drawn there, before and after the window resizes.
/// </summary>
public class TitlePointerTests : IDisposable
{
    private readonly WindowPointer _pointer;

    public TitlePointerTests()
    {
        GameTypes.Register();
        _pointer = new WindowPointer();
    }

    public void Dispose() => _pointer.Dispose();

    [Fact]
    public void The_title_menus_entries_answer_the_pointer_where_they_are_drawn_before_and_after_a_resize()
    {
        var sheet = SpriteSheet.LoadDirectory(Path.Combine(TestPaths.Content, "sprites"));
        sheet.Register();
        // as the runner does before its host: run alone, nothing else has registered the hero's animator
        GameAnimators.Load(TestPaths.Content);
        ContentRoot.Path = TestPaths.Content;
        try
        {
            SceneFlow.LoadSingle("scenes/main.json");
            Assert.True(_pointer.Host.StepUntil(() => MenuController.instance is { } m && m.current == m.main_menu && m.current!.ActiveInHierarchy, 600));
            var menus = MenuController.instance!;
            _pointer.Frames(60); // the page has faded in
            SceneObject Entry(string path) => menus.SceneObject.Transform.Find(path)!.SceneObject;

            foreach (var size in new[] { new Vector2(1280, 720), new Vector2(960, 900) })
            {
                _pointer.Resize(size, size);
                _pointer.Frames(3);
                foreach (var name in new[] { "Quit", "Play", "Settings" })
                {
                    var entry = Entry("Title Page/Panel/" + name);
                    _pointer.MoveTo(_pointer.WindowPoint(WindowPointer.Drawn(entry), new(0.5f, 0.5f)));
                    Assert.Equal(name, UISystem.Current.SelectedObject?.Name);
                    Assert.Equal(UISelectionState.Selected, entry.GetComponent<UIButton>()!.State);
                }
                _pointer.Click();
                Assert.Same(menus.settings_menu, menus.current);

                var back = Entry("Settings Page/Panel/Back");
                _pointer.MoveTo(_pointer.WindowPoint(WindowPointer.Drawn(back), new(0.5f, 0.5f)));
                Assert.Equal("Back", UISystem.Current.SelectedObject?.Name);
                _pointer.Click();
                Assert.Same(menus.main_menu, menus.current);
                _pointer.Frames(30);
            }
        }
        finally { ContentRoot.UseDefault(); }
    }
}
