/*
 * Renders four sprites side by side into a small window, saves the last frame as a PNG and reads
 * back one pixel from the middle of each. The sheet is built in memory and registered before any
 * sprite or material names its entries. Layout and sampling share one formula for x, so a change
 * to the spacing, window height or camera size has to reach both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using Material = Engine.Rendering.Material;

namespace Tavorine.Desktop.Tests;

/// <summary>The two-texture blend in a real window: a red sprite blended towards a blue one by its material's amount.</summary>
[Collection(ProcessWide.Name)]
public class SpriteBlendScreenTests : IDisposable
{
    private const int W = 320, H = 180;
    private readonly string _dir = Directory.CreateTempSubdirectory("sprite-blend").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void A_blended_sprite_shows_its_own_texture_the_second_one_or_a_mix_and_without_a_second_one_draws_plain()
    {
        using var display = VirtualDisplay.Acquire();
        display.UseInThisProcess();
        var sheet = SpriteSheet.Build(SpriteDefinitionReader.Parse("""
            { "pixelsPerUnit": 32, "sprites": [
                { "name": "blend-test-red", "size": 32, "fill": "#ff0000" },
                { "name": "blend-test-blue", "size": 32, "fill": "#0000ff" } ] }
            """, "blend.json"));
        sheet.Register();
        using var host = new EngineHost();
        using var window = DesktopWindow.Open(sheet, "sprite blend", W, H);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new EngineColor(0f, 0f, 0f);

        // The last two share amount 1, but only the first three get a second texture, so the
        // fourth shows that the amount alone changes nothing.
        float[] amounts = { 0f, 0.5f, 1f, 1f };
        for (int i = 0; i < amounts.Length; i++)
        {
            var r = new SceneObject($"sprite {i}").AddComponent<SpriteRenderer>();
            r.Transform.Position = new Vector3(-4.5f + 3f * i, 0, 0);
            r.Sprite = SpriteRegistry.Get("blend-test-red");
            var m = new Material(ShaderLooks.SpriteTextureLerp);
            if (i < 3) m.SetTexture(ShaderLooks.SecondaryMainTex, "blend-test-blue");
            m.SetFloat(ShaderLooks.TextureLerp, amounts[i]);
            r.SharedMaterial = m;
        }
        for (int f = 0; f < 3; f++)
        {
            window.BeginFrame();
            host.Step(1f / 60f);
            window.Present();
        }
        var path = Path.Combine(_dir, "shot.png");
        Assert.True(window.SaveScreenshot(path));
        var image = Raylib.LoadImage(path);
        try
        {
            // The orthographic size 5 is half the view's height, so 10 units span 180 pixels: 18
            // pixels per unit.
            float ppu = H / 10f;
            var px = amounts.Select((_, i) =>
            {
                // World x 0 lies at the window's centre: sprite 0 at -4.5 is read at 160 - 81 =
                // 79, the others at 133, 187 and 241.
                var c = Raylib.GetImageColor(image, (int)(W / 2f + (-4.5f + 3f * i) * ppu), H / 2);
                return ((int)c.R, (int)c.G, (int)c.B);
            }).ToArray();
            Assert.Equal((255, 0, 0), px[0]);
            // Half of 255 is 127.5, so the range leaves room for rounding.
            Assert.InRange(px[1].Item1, 120, 135);
            Assert.InRange(px[1].Item3, 120, 135);
            Assert.Equal((0, 0, 255), px[2]);
            Assert.Equal((255, 0, 0), px[3]);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
