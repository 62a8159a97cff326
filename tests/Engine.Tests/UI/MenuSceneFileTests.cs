/*
 * Writes a scene file with a canvas, a button with a localized label and a slider, loads it
 * through SceneFlow and operates it with key presses. MenuProbe sits on the canvas object and
 * records the calls made by the event entries in the file, which shows that targets and methods
 * are found by name. Component types, the localization table and the temporary content must be in
 * place before the load, since the scene depends on them.
 */
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the game's menus will do: author the interface in a scene file and drive it with the keyboard.</summary>
public class MenuSceneFileTests : UITest
{
    /// <summary>
    /// The scene loader creates the instance, so the calls go to a static list that the test can
    /// reach directly. The list outlives a test and must be cleared before use.
    /// </summary>
    public sealed class MenuProbe : Component
    {
        public static readonly List<string> Calls = new();
        public void Play() => Calls.Add("Play");
        /// <summary>
        /// Its event entry has "arg" set to "dynamic", which passes on the slider's new value.
        /// </summary>
        public void Volume(float v) => Calls.Add($"Volume {v}");
    }

    private const string Menu = """
        { "objects": [
          { "id": "canvas", "name": "Menu", "components": [
              { "type": "UICanvas", "fields": { "SortOrder": 3 } },
              { "type": "UIScaler", "fields": { "ReferenceResolution": [1920, 1080], "MatchWidthOrHeight": 0.5 } },
              { "type": "MenuProbe" } ],
            "children": [
              { "id": "play", "name": "Play", "components": [
                  { "type": "UIRect", "fields": { "AnchoredPosition": [0, 60], "SizeDelta": [300, 80] } },
                  { "type": "UIImage", "fields": { "Color": "#334455" } },
                  { "type": "UIButton", "fields": {
                      "Navigation": "Explicit", "NavigateDown": "@volume:UISlider",
                      "Colors": { "Selected": [1, 0, 0, 1] },
                      "Click": [ { "target": "@canvas", "component": "MenuProbe", "method": "Play" } ] } } ],
                "children": [ { "id": "label", "name": "Label", "components": [
                    { "type": "UIRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                    { "type": "UIText", "fields": { "FontSize": 36, "Alignment": "Center" } },
                    { "type": "LocalizedText", "fields": { "Field": "menu.play" } } ] } ] },
              { "id": "volume", "name": "Volume", "components": [
                  { "type": "UIRect", "fields": { "AnchoredPosition": [0, -60], "SizeDelta": [400, 40] } },
                  { "type": "UIImage" },
                  { "type": "UISlider", "fields": { "MaxValue": 10, "WholeNumbers": true, "Value": 4,
                      "ValueChanged": [ { "target": "@canvas", "component": "MenuProbe", "method": "Volume", "arg": "dynamic" } ] } } ] }
            ] }
        ] }
        """;

    [Fact]
    public void A_menu_written_in_a_scene_file_loads_draws_and_answers_the_keyboard()
    {
        // Lets the loader resolve the type name "MenuProbe" used in the scene.
        TypeRegistry.Register(typeof(MenuSceneFileTests).Assembly);
        MenuProbe.Calls.Clear();
        Localization.Clear();
        Localization.Add(LocalizationTable.Parse("""{ "languages": ["", "fr"], "fields": { "menu.play": { "": "Play", "fr": "Jouer" } } }""", "localization/test.json"));
        using var content = new TempContent("scenes/menu.json").Write("scenes/menu.json", Menu);
        try
        {
            var op = SceneFlow.LoadAdditive("scenes/menu");
            // The load completes during this frame. Error is checked first so that a failed load
            // shows its reason before the scene is used.
            Frame();
            Assert.Null(op.Error);
            var scene = op.Scene;
            var play = scene.FindById("play")!.GetComponent<UIButton>()!;
            var volume = scene.FindById("volume")!.GetComponent<UISlider>()!;
            var label = scene.FindById("label")!.GetComponent<UIText>()!;

            Assert.Equal("Play", label.Text);
            Assert.Equal(4f, volume.Value);
            Assert.Equal(new Color(1, 0, 0, 1), play.Colors.Selected);
            Assert.Equal(UIColorTint.Default.Highlighted, play.Colors.Highlighted); // left out: the default
            // 1280 / 1920 and 720 / 1080 are both 2/3, so the scale does not depend on how width
            // and height are weighted.
            Assert.Equal(2f / 3f, scene.FindById("canvas")!.GetComponent<UICanvas>()!.ScaleFactor, 4);

            UI.Select(play);
            Press(Key.Enter);
            Press(Key.DownArrow);
            Press(Key.RightArrow);
            Localization.Language = "fr";

            // Enter clicks Play, Down follows NavigateDown to the slider, and Right steps it from
            // 4 to 5. There is no "Volume 4", so loading the initial value raises no event.
            Assert.Equal(new[] { "Play", "Volume 5" }, MenuProbe.Calls);
            Assert.Same(volume, UI.Selected);
            var texts = Draw().Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text);
            Assert.Equal(new[] { "Jouer" }, texts);
        }
        finally
        {
            // Runs before the temporary content is disposed, because a using variable lives until
            // the method ends.
            ContentRoot.UseDefault();
            Localization.Clear();
        }
    }
}
