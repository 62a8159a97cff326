using System.Numerics;
using Engine.Core;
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
    private const float ListWidth = 900;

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
        CodeBuiltPanel.Shade(root, 0.75f);
        root.AddComponent<UIGroup>().IgnoreParentGroups = true;
        var panel = root.AddComponent<AchievementsPanel>();
        var popup = root.AddComponent<Popup>();

        var box = CodeBuiltPanel.Box(root.Transform, new Vector2(1000, 700), spacing: 14, paddingSides: 48, paddingEnds: 36);
        CodeBuiltPanel.Text(box, "Title", Title, 56, new Vector2(ListWidth, 80), CodeBuiltPanel.HeadingColor);
        panel.summary = CodeBuiltPanel.Text(box, "Summary", "", 30, new Vector2(ListWidth, 44), CodeBuiltPanel.ValueColor);
        panel.list = CodeBuiltPanel.Text(box, "List", "", 36, new Vector2(ListWidth, 60), Color.White);

        panel.back_button = CodeBuiltPanel.Button(box, "Back", panel.Hide);
        var label = panel.back_button.SceneObject.GetComponentInChildren<LocalizedText>(includeInactive: true);
        if (label != null) label.Field = "menu.back";
        popup.default_button = panel.back_button;
        return panel;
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
            if (rect != null) rect.SizeDelta = new Vector2(ListWidth, height);
        }
        SceneObject.SetActive(true);
        Log.Info($"Achievements panel: {head}{(titles.Count > 0 ? ": " + string.Join(", ", titles) : "")}.", this);
    }

    public void Hide() => SceneObject.SetActive(false);
}
