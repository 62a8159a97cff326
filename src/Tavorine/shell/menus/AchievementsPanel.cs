using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Orbalux.Games;
using Tavorine.Platform;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The in-game list of the achievements unlocked so far, over the pause page: the platform's achievements panel on
/// the desktop. Built by code over the menu canvas the first time it opens; Back (or cancel) closes it.
/// </summary>
public sealed class AchievementsPanel : Component
{
    public const string Title = "Achievements";
    public const int MaxRows = 12;

    public UIText? summary;
    public UIText? list;
    public UIButton? back_button;

    /// <summary>The panel's lines as last shown: the summary, then one title per unlocked achievement.</summary>
    public string[] Shown { get; private set; } = [];

    // the titles the game's own achievements show under; an id without one shows as it is
    private static readonly Dictionary<string, string> Titles = new(StringComparer.Ordinal)
    {
        [nameof(Achievements.town1_completed)] = "The flowers were heard",
        [nameof(Achievements.reach_t2)] = "Down to the lake",
        [nameof(Achievements.game_completed_any)] = "The end of the journey",
        [nameof(Achievements.game_completed_100)] = "Every last thing",
    };

    public static string TitleOf(string id) => Titles.TryGetValue(id, out var t) ? t : id;

    /// <summary>Makes the desktop's achievements panel this one; the game master calls it once.</summary>
    public static void Register() => DesktopAchievementsApi.PanelOpener = ids => Open(ids);

    /// <summary>Shows the list over the menu canvas; nothing without one.</summary>
    public static AchievementsPanel? Open(IReadOnlyList<string> unlocked)
    {
        var menus = MenuController.instance;
        if (!menus.IsAlive()) return null;
        var panel = menus!.SceneObject.GetComponentInChildren<AchievementsPanel>(includeInactive: true) ?? Create(menus.Transform);
        panel.Show(unlocked);
        var ui = EngineHost.Current.GetSystem<UISystem>();
        ui.Select(panel.back_button.IsAlive() ? panel.back_button : null);
        return panel;
    }

    private static AchievementsPanel Create(Transform canvas)
    {
        var root = new SceneObject("Achievements Panel");
        root.SetActive(false);
        root.Transform.SetParent(canvas, keepWorld: false);
        root.AddComponent<UIRect>().StretchToParent();
        root.AddComponent<UIImage>().Color = new Color(0.02f, 0.02f, 0.04f, 0.75f);
        root.AddComponent<UIGroup>().IgnoreParentGroups = true;
        var panel = root.AddComponent<AchievementsPanel>();
        var popup = root.AddComponent<Popup>();

        var box = new SceneObject("Box");
        box.Transform.SetParent(root.Transform, keepWorld: false);
        box.AddComponent<UIRect>().SizeDelta = new Vector2(1000, 700);
        var image = box.AddComponent<UIImage>();
        image.SpriteName = "ui-panel";
        image.ImageType = UIImageType.Sliced;
        var stack = box.AddComponent<UIStackLayout>();
        stack.Direction = UIStackDirection.Vertical;
        stack.Spacing = 14;
        stack.PaddingLeft = stack.PaddingRight = 48;
        stack.PaddingTop = stack.PaddingBottom = 36;
        stack.FitContent = true;

        Text(box.Transform, "Title", Title, 56, 80, new Color(1f, 0.91f, 0.68f, 1f));
        panel.summary = Text(box.Transform, "Summary", "", 30, 44, new Color(0.78f, 0.86f, 1f, 1f));
        panel.list = Text(box.Transform, "List", "", 36, 60, Color.White);

        var o = Templates.Instantiate("scenes/menus/button", Vector3.Zero, 0f, box.Transform);
        o.Name = "Back";
        var label = o.GetComponentInChildren<LocalizedText>(includeInactive: true);
        if (label != null) label.Field = "menu.back";
        panel.back_button = o.GetComponent<UIButton>()!;
        panel.back_button.Click.AddListener(panel.Hide);
        popup.default_button = panel.back_button;
        return panel;
    }

    private static UIText Text(Transform parent, string name, string value, int size, float height, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<UIRect>().SizeDelta = new Vector2(900, height);
        var layout = o.AddComponent<UILayoutSize>();
        layout.PreferredHeight = height;
        var text = o.AddComponent<UIText>();
        text.Text = value;
        text.FontSize = size;
        text.Alignment = UITextAlign.Center;
        text.PointerTarget = false;
        text.Color = color;
        return text;
    }

    public void Show(IReadOnlyList<string> unlocked)
    {
        int total = Enum.GetValues<Achievements>().Length;
        var titles = unlocked.Select(TitleOf).ToList();
        string head = unlocked.Count == 0 ? "None unlocked yet" : $"{unlocked.Count} of {total} unlocked";
        Shown = [head, .. titles];
        var rows = titles.Take(MaxRows).ToList();
        if (titles.Count > MaxRows) rows.Add($"and {titles.Count - MaxRows} more");
        if (summary.IsAlive()) summary!.Text = head;
        if (list.IsAlive())
        {
            list!.Text = string.Join("\n", rows);
            var size = list.GetComponent<UILayoutSize>();
            float height = Math.Max(1, rows.Count) * 48f;
            if (size != null) size.PreferredHeight = height;
            var rect = list.GetComponent<UIRect>();
            if (rect != null) rect.SizeDelta = new Vector2(900, height);
        }
        SceneObject.SetActive(true);
        Log.Info($"Achievements panel: {head}{(titles.Count > 0 ? ": " + string.Join(", ", titles) : "")}.", this);
    }

    public void Hide() => SceneObject.SetActive(false);
}
