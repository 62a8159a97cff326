using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Menus;

/// <summary>
/// The boxes built by code open over another page (the achievements list and the failed save over the pause page,
/// the cloud conflict over the slots): their face must hide that page's entries, not let them show through.
/// </summary>
[Collection(ProcessWide.Name)]
public class CodeBuiltBoxTests : MenuTest
{
    private static readonly Dictionary<string, SpriteDefinition> Shipped =
        SpriteDefinitionReader.LoadDirectory(Path.Combine(TestContent.GameContentRoot, "sprites")).ToDictionary(d => d.Name);

    public static TheoryData<string> Boxes => new() { "achievements", "save failed", "cloud conflict" };

    private SceneObject Open(string box)
    {
        switch (box)
        {
            case "achievements":
                return AchievementsPanel.Open([])!.SceneObject;
            case "save failed":
                var failed = SaveFailedBox.Create(Canvas.Transform, Menus);
                failed.Show("the disk is full");
                return failed.SceneObject;
            default:
                SaveConflictMenu.Create(Saves);
                var conflict = Saves.orbalux_cloud_conflict_menu!.SceneObject;
                conflict.SetActive(true);
                return conflict;
        }
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_over_another_page_has_an_opaque_face(string box)
    {
        PlayGame();
        Menus.Pause();
        Frame();
        var face = Open(box).Transform.Find("Box")!.SceneObject.GetComponent<UIImage>()!;
        Assert.True(Shipped.TryGetValue(face.SpriteName!, out var def), $"the box's sprite '{face.SpriteName}' is not in content/sprites");

        // the middle of the face, where the page beneath would show through, and a point just inside the rim
        var pixels = SpriteDefinitionRasterizer.Rasterize(def!);
        foreach (var (x, y) in new[] { (def!.Width / 2, def.Height / 2), ((int)def.Border.X, def.Height / 2) })
            Assert.Equal(255, pixels[(y * def.Width + x) * 4 + 3]);
    }
}
