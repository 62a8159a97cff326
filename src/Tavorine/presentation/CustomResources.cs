/*
 * Holds references and no logic: nothing here assigns them, so each is null until set from
 * outside. Readers go through the singleton's instance, as DisappearOnTrigger does for shard_fade,
 * and check both that it is alive and that the field is set.
 */
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>The one table of shared materials and effect templates.</summary>
public sealed class CustomResources : SceneSingleton<CustomResources>
{
    public Material? pure_static;
    public Material? immovable;
    public Material? movable;
    public Material? assembly_outline;
    public Material? sprite_shape;
    public Material? tiles;
    public Material? line_material;
    public Material? shard_fade;
    public Material? follower_line;
    public SceneObject? door_shadow;
    public SceneObject? assembly_particles;
    public SceneObject? combination_particles;
    public SceneObject? horizontal_line;
    public SceneObject? vertical_line;
    public SceneObject? line_movement_particles;
    public SceneObject? loop_effect;
    public SceneObject? state_change_anim;
    public SceneObject? destroy_static_particles;
}
