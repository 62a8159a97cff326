using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>What a player sees of each page: the selection arrows beside an entry and labels that stay whole.</summary>
public class LayoutTests : MenuTest
{
    public static IEnumerable<object[]> Pages() => Enum.GetValues<MenuType>().Select(t => new object[] { t });

    private SubMenu OpenInGame(MenuType type)
    {
        foreach (var s in new[] { 1, 2, 3 })
            SaveManager2.InMemoryWrite(SaveBlobNames.General(s), new SaveManager2.GeneralData { last_saved_scene = 2 }.ToUtf8Bytes());
        PlayGame();
        Menus.Pause();
        if (type != MenuType.PAUSE) Menus.OpenMenu(type, Menus.pause_menu);
        Frames(3);
        Tap(Key.DownArrow); // a keyboard player: entries show their arrows when selected
        return Current!.GetComponent<SubMenu>()!;
    }

    private static Rect ScreenRect(SceneObject o) => UIRect.Of(o).ScreenRect;

    /// <summary>Every shown entry of <paramref name="root"/> with its arrows, checked against the other shown entries.</summary>
    private List<string> ArrowsOverEntries(SceneObject root)
    {
        var entries = root.GetComponentsInChildren<UI_Animation>().Where(a => a.SceneObject.ActiveInHierarchy).ToArray();
        var clashes = new List<string>();
        foreach (var entry in entries)
        {
            entry.OnSelected();
            foreach (var arrow in new[] { entry.selected_arrow1, entry.selected_arrow2 })
            {
                if (!arrow.IsAlive() || !arrow!.ActiveInHierarchy) continue;
                var at = ScreenRect(arrow);
                foreach (var other in entries)
                    if (other != entry && at.Overlaps(ScreenRect(other.SceneObject)))
                        clashes.Add($"{arrow.Path} over {other.SceneObject.Path}");
            }
            entry.OnDeselected();
        }
        return clashes;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_arrows_of_a_selected_entry_never_cover_another_entry(MenuType type)
    {
        var page = OpenInGame(type);
        Assert.Empty(ArrowsOverEntries(page.SceneObject));
    }

    [Fact]
    public void The_arrows_in_the_delete_box_sit_beside_their_own_answer()
    {
        var page = (SlotsMenu)OpenInGame(MenuType.SLOTS);
        page.Delete(2);
        Frames(2);
        Assert.Empty(ArrowsOverEntries(page.confirm_popup!));
    }

    /// <summary>The part of the element that its clips above it let through (empty when they cut it all).</summary>
    private static Rect VisibleRect(SceneObject o)
    {
        var r = ScreenRect(o);
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIClip>() == null) continue;
            var c = ScreenRect(t.SceneObject);
            float x0 = MathF.Max(r.X, c.X), y0 = MathF.Max(r.Y, c.Y), x1 = MathF.Min(r.XMax, c.XMax), y1 = MathF.Min(r.YMax, c.YMax);
            r = x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : new Rect(0, 0, 0, 0);
        }
        return r;
    }

    /// <summary>Shown interface elements of <paramref name="root"/> that reach past the edge of the screen.</summary>
    private static List<string> OffScreen(SceneObject root)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        const float slack = 0.5f; // rounding of the layout
        // what a clip (a scrolling roll's viewport) cuts off is not drawn: the clip itself must be on the screen
        var shown = root.GetComponentsInChildren<UIGraphic>().Select(g => g.SceneObject)
            .Concat(root.GetComponentsInChildren<UIClip>().Select(c => c.SceneObject));
        return shown
            .Where(o => o.ActiveInHierarchy)
            .Select(o => (o.Path, r: VisibleRect(o)))
            .Where(e => e.r is { Width: > 0f, Height: > 0f })
            .Where(e => e.r.X < screen.X - slack || e.r.Y < screen.Y - slack || e.r.XMax > screen.XMax + slack || e.r.YMax > screen.YMax + slack)
            .Select(e => $"{e.Path} at {e.r}")
            .ToList();
    }

    public static IEnumerable<object[]> PagesAtEachScale() =>
        from t in Enum.GetValues<MenuType>()
        from scale in new[] { 0f, 1f }
        select new object[] { t, scale };

    // the interface-scale option makes the whole menu canvas bigger; a long page must still fit the screen
    [Theory]
    [MemberData(nameof(PagesAtEachScale))]
    public void Every_page_stays_on_the_screen_at_any_interface_size(MenuType type, float ui_scale)
    {
        Master.ui_scale = ui_scale;
        var page = OpenInGame(type);
        Frames(2);
        Assert.Empty(OffScreen(page.SceneObject));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fr")]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("ja")]
    public void Slot_names_stay_on_one_line_in_every_language(string language)
    {
        Localization.Language = language;
        OpenInGame(MenuType.SLOTS);
        var labels = Obj("Slots Page/Panel/Slots/Labels").GetComponentsInChildren<UIText>();
        Assert.Equal(3, labels.Length);
        Assert.All(labels, t => Assert.Equal(1, t.LineCount));
    }
}
