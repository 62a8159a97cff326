/*
 * Checks who owns a material and where a property value comes from. SharedMaterial gives the
 * instance in common use, while reading Material swaps in a private copy that the renderer then
 * keeps. A property block lies over the material without causing such a copy. Global shader values
 * are static and last until another host is constructed; the material registry is static too and
 * is cleared by the base class around each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(ProcessWide.Name)]
public class MaterialTests : RenderTest
{
    [Fact]
    public void Reading_Material_gives_the_renderer_its_own_copy_once()
    {
        var shared = MaterialRegistry.Register(new Material(ShaderLooks.SpriteHighlight, "movable"));
        var a = SpriteAt("a", 0, 0);
        var b = SpriteAt("b", 1, 0);
        a.SharedMaterial = b.SharedMaterial = shared;

        // This read makes the copy and puts it in the SharedMaterial slot as well, so both
        // properties return it from now on and the highlight never reaches the shared material.
        var own = a.Material;
        own.SetFloat("_highlight", 1f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(0f, shared.GetFloat("_highlight"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.HasOwnMaterial);
        Assert.Equal(ShaderLooks.SpriteHighlight, own.Shader);
        Assert.Equal("movable (Instance)", own.Name);

        // back to the shared one: the next read copies afresh
        a.SharedMaterial = shared;
        // Assigning SharedMaterial ends the ownership. The next copy is taken from the shared
        // material, so it starts at 0 and not at the 1 set on the old copy.
        Assert.False(a.HasOwnMaterial);
        Assert.NotSame(own, a.Material);
        Assert.Equal(0f, a.Material.GetFloat("_highlight"));
    }

    [Fact]
    public void A_copy_handed_to_another_renderer_is_shared_there_not_owned()
    {
        var a = SpriteAt("a", 0, 0);
        var b = SpriteAt("b", 1, 0);
        var mine = a.Material;
        b.SharedMaterial = mine;   // like copying one renderer onto another
        Assert.False(b.HasOwnMaterial);
        // Ownership belongs to the renderer and not to the material: what is a's own copy is only
        // a shared one for b, so this read copies again and colouring it leaves a's white.
        var theirs = b.Material;
        Assert.NotSame(mine, theirs);
        theirs.Color = Color.Red;
        Assert.Equal(Color.White, mine.Color);
    }

    [Fact]
    public void Default_materials_are_shared_until_a_renderer_asks_for_its_own()
    {
        var a = SpriteAt("a", 0, 0);
        var line = new SceneObject("l").AddComponent<LineRenderer>();
        Assert.Same(Material.DefaultSprite, a.SharedMaterial);
        Assert.Same(Material.DefaultLine, line.SharedMaterial);
        // The write goes to a's copy, so the default used by other sprites does not gain the
        // property.
        a.Material.SetFloat("_x", 2f);
        Assert.False(Material.DefaultSprite.HasProperty("_x"));
        // Null does not leave the renderer without a material; it brings back the default for its
        // kind.
        a.SharedMaterial = null;
        Assert.Same(Material.DefaultSprite, a.SharedMaterial);
    }

    [Theory]
    [InlineData(ShaderLooks.SpriteDefault, "_Color", true)]
    [InlineData(ShaderLooks.SpriteDefault, "_highlight", false)]
    [InlineData(ShaderLooks.SpriteHighlight, "_highlight", true)]
    [InlineData(ShaderLooks.OutlineGlow, "_GlowColor", true)]
    [InlineData(ShaderLooks.Line, "_MainTex", true)]
    [InlineData("cloud-overlay", "_Color", false)]
    public void A_material_has_the_properties_its_look_declares(string shader, string property, bool expected)
    {
        // No value has been set on the material, so the answer comes from the look alone.
        Assert.Equal(expected, new Material(shader).HasProperty(property));
    }

    [Fact]
    public void Properties_are_typed_values_and_switching_looks_keeps_them()
    {
        var m = new Material(ShaderLooks.SpriteDefault);
        // A float that was never set reads as 0 and does not throw.
        Assert.Equal(0f, m.GetFloat("_unset"));
        m.SetFloat("_TextureLerp", 0.25f);
        m.SetTexture("_SecondaryMainTex", "tiles_b");
        m.SetVector("_Dir", new Vector4(1, 2, 3, 4));
        m.SetColor("_EmissionTint", new Color(2f, 0.5f, 0f, 1f));
        // Taken after the setters, so the increase checked below can only come from changing the
        // look.
        int version = m.Version;

        m.Shader = ShaderLooks.SpriteHighlight;
        Assert.True(m.Version > version);
        Assert.Equal(0.25f, m.GetFloat("_TextureLerp"));
        Assert.Equal("tiles_b", m.GetTexture("_SecondaryMainTex"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Dir"));
        Assert.Equal(new Color(2f, 0.5f, 0f, 1f), m.GetColor("_EmissionTint"));
        Assert.True(m.HasProperty("_highlight"));

        // The copy has its own values: setting its float to 1 leaves 0.25 in the source.
        var copy = new Material(m);
        copy.SetFloat("_TextureLerp", 1f);
        Assert.Equal(0.25f, m.GetFloat("_TextureLerp"));
        Assert.Throws<ArgumentException>(() => m.SetFloat("", 1f));
    }

    [Fact]
    public void A_property_block_overrides_the_material_without_copying_it()
    {
        var r = SpriteAt("a", 0, 0);
        var block = new PropertyBlock();
        block.SetFloat("_ZOffset", 0.5f);
        r.SetPropertyBlock(block);
        block.SetFloat("_ZOffset", 9f); // the renderer took a copy

        Assert.True(r.TryGetEffectiveProperty("_ZOffset", out var z));
        Assert.Equal(0.5f, z.AsFloat);
        // The block holds no _Color, so the lookup falls through to the material, which is white.
        Assert.True(r.TryGetEffectiveProperty("_Color", out var c));
        Assert.Equal(Color.White, c.AsColor);
        Assert.False(r.HasOwnMaterial);

        var read = new PropertyBlock();
        // The values are written into the caller's block rather than returned.
        r.GetPropertyBlock(read);
        Assert.Equal(0.5f, read.GetFloat("_ZOffset"));
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void Global_values_are_readable_until_a_new_host_starts()
    {
        ShaderGlobals.SetGlobalVector("MainPos", new Vector4(1, 2, 3, 0));
        ShaderGlobals.SetGlobalTexture("CloudsTexture", "clouds");
        Assert.Equal(new Vector4(1, 2, 3, 0), ShaderGlobals.GetGlobalVector("MainPos"));
        Assert.Equal("clouds", ShaderGlobals.GetGlobalTexture("CloudsTexture"));

        // Constructing the nested host is enough to drop the globals, though the test's own host
        // has not been disposed.
        using (new EngineHost())
            Assert.False(ShaderGlobals.HasGlobal("MainPos"));
    }
}
