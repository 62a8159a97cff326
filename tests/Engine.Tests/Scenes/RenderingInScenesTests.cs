/*
 * Copies a sprite renderer and a box collider with Instantiate and checks that the state behind
 * their properties comes along. A material shared through the registry must be the same instance
 * in the copy, while a renderer's own material must become a separate one with equal values.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Color = Engine.Core.Color;

namespace Engine.Tests.Scenes;

/// <summary>Engine components keep their state behind properties; files and copies must still reach it.</summary>
[Collection(ProcessWide.Name)]
public class RenderingInScenesTests : HostTest
{
    [Fact]
    public void Copies_keep_renderer_and_collider_properties_and_the_material()
    {
        // The registry outlives this test's host, so the name is removed again at the end.
        var shared = MaterialRegistry.Register(new Material(ShaderLooks.SpriteHighlight, "test-shared"));
        var src = new SceneObject("src");
        var r = src.AddComponent<SpriteRenderer>();
        r.Color = new Color(2f, 0.5f, 0.25f, 0.5f);
        r.FlipX = true;
        r.SortingOrder = 7;
        r.SharedMaterial = shared;
        var box = src.AddComponent<BoxCollider>();
        box.Size = new(0.5f, 2f);
        box.IsTrigger = true;
        var own = new SceneObject("own").AddComponent<SpriteRenderer>();
        // Setting a value through Material gives this renderer a material of its own, which no
        // registry name leads to.
        own.Material.SetFloat("_highlight", 0.75f);

        var copy = SceneObject.Instantiate(src, new System.Numerics.Vector3(3, 4, 0));
        var cr = copy.GetComponent<SpriteRenderer>()!;
        Assert.Equal(r.Color, cr.Color);
        Assert.True(cr.FlipX);
        Assert.Equal(7, cr.SortingOrder);
        Assert.Same(shared, cr.SharedMaterial);
        var cb = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new System.Numerics.Vector2(0.5f, 2f), cb.Size);
        Assert.True(cb.IsTrigger);

        var ownCopy = SceneObject.Instantiate(own.SceneObject, System.Numerics.Vector3.Zero).GetComponent<SpriteRenderer>()!;
        Assert.True(ownCopy.HasOwnMaterial);
        Assert.NotSame(own.Material, ownCopy.Material);
        Assert.Equal(0.75f, ownCopy.Material.GetFloat("_highlight"));
        // Copying an unregistered material must not go through a lookup by name, which would log
        // this.
        Assert.False(LogSink.Contains("Unknown material"));
        MaterialRegistry.Remove("test-shared");
    }
}
