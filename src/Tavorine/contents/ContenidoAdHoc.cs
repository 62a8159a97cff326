/*
 * Holds per-content settings as plain public fields with no methods, so nothing here reacts when a
 * value changes, and the nullable references stay null until something assigns them.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Authoring values kept on some contents; the rope and line puzzles read <see cref="ref_to_contenido"/>.</summary>
public sealed class ContenidoAdHoc : Component
{
    public bool setup_on_start;
    public bool is_yorna;
    public bool reset_if_has_content;
    public bool move_to_freeslot_if_has_content;
    public bool set_outside_grid;
    public Transform? scenery_parent;
    public SpriteSortPoint sort_point;
    public string animator_event_script_name = "";
    public Contenido.PuedeMoverse puede_moverse;
    public bool mostrar_particlas_no_moverse = true;
    public Direccion connected_with_data;
    public Direccion assembly_data;
    public bool can_interact_with_button = true;
    public EventList OnCombination = new();
    public IgnoreCombinationCondition? myIgnoreCombination;
    public SoundEventRef combination_clip_event;
    public SceneObject? templateParticulasMove;
    public Contenido? ref_to_contenido;
    /// <summary>
    /// The default is a real, non-empty string, so a reader that tests only for null or empty would
    /// take "none" as a trigger name.
    /// </summary>
    public string initialAnimatorTrigger = "none";
    /// <summary>
    /// Starts as an empty array, so looping over it needs no null check.
    /// </summary>
    public SpriteRenderer[] accesories = Array.Empty<SpriteRenderer>();
}
