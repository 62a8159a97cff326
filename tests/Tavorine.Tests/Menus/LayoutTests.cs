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
