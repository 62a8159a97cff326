/*
 * Turns calls naming a stage and a tentacle, as a two-digit text or as two integers, into animator
 * states, object toggles and tile reveals. Text goes through TryParse first; Stage and Item then
 * do the range-checked look-ups, logging an error and returning null when an index does not fit.
 * The lists of one stage run in parallel, so one tentacle index picks the animator, tile group,
 * eye, effect and pier tile that belong together. ShowBody and Hit stand apart from this path and
 * take no tentacle.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Tavorine.Level.Floors;
using Tavorine.Level.Props;
using Tavorine.Presentation;

namespace Tavorine.Level.Bosses;

/// <summary>
/// The tentacle boss in the water round the pier, driven by the events of its animations: the body rises,
/// tentacles extend and retract, eyes surface where pier tiles fly off, the tentacles' cells come back, and hits
/// run the scene's events. A tentacle is named by a two-digit text, the stage digit then the tentacle digit.
/// A name that does not fit the boss's stages is reported and does nothing.
/// </summary>
public sealed class Boss2Animation : Component
{
    public const string ShowTrigger = "show";
    public const string ExtendState = "extend";
    public const string RetractState = "retract";
    public const string PierFlyState = "pier_fly";
    public const string PierBackState = "pier_back";

    /// <summary>One stage of the boss; every list is indexed by tentacle.</summary>
    public sealed class stage_tentacles
    {
        public Animator?[] tentacle_animators = Array.Empty<Animator?>();
        public ShowHideGroupTiles?[] tile_groups = Array.Empty<ShowHideGroupTiles?>();
        public SceneObject?[] eyes = Array.Empty<SceneObject?>();
        public SceneObject?[] hide_effects = Array.Empty<SceneObject?>();
        public Animator?[] pier_tile_animators = Array.Empty<Animator?>();
    }

    public SoundEventRef octoboss_rumble;
    public SoundEventRef eye_appear;
    public Animator? body_animator;
    public stage_tentacles?[] stage_tentacles_group = Array.Empty<stage_tentacles?>();
    public GenericEvent?[] hit_events = Array.Empty<GenericEvent?>();
    public Transform? fish_underwater;

    public void ShowBody()
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(octoboss_rumble);
        if (body_animator.IsAlive()) body_animator!.SetTrigger(ShowTrigger);
        // Ends the method when no fish holder is set, so a step that must run regardless belongs
        // above this line. Only direct children are searched, and those without a FishHide are
        // skipped.
        if (fish_underwater == null) return;
        var children = fish_underwater.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponent<FishHide>()?.FullyHide();
    }

    public void ShowTentacles(string stage_tentacle_index)
    {
        if (!TryParse(stage_tentacle_index, nameof(ShowTentacles), out int s, out int t)) return;
        PlayTentacle(s, t, ExtendState, nameof(ShowTentacles));
    }

    public void HideTentacles(string stage_tentacle_index)
    {
        if (!TryParse(stage_tentacle_index, nameof(HideTentacles), out int s, out int t)) return;
        // The effect and the eye are handled separately, so a missing one stops neither the other
        // nor the retract animation. PlayTentacle looks the stage up again, but it is known to
        // exist by then.
        var stage = Stage(s, t, nameof(HideTentacles));
        if (stage == null) return;
        var effect = Item(stage.hide_effects, s, t, "hide_effects");
        if (effect.IsAlive()) effect!.SetActive(true);
        var eye = Item(stage.eyes, s, t, "eyes");
        if (eye.IsAlive()) eye!.SetActive(false);
        PlayTentacle(s, t, RetractState, nameof(HideTentacles));
    }

    public void ReturnPierTile(string stage_tentacle_index)
    {
        if (!TryParse(stage_tentacle_index, nameof(ReturnPierTile), out int s, out int t)) return;
        var stage = Stage(s, t, nameof(ReturnPierTile));
        // A null stage has already been reported by Stage, so the look-up is skipped and nothing
        // plays.
        var tile = stage == null ? null : Item(stage.pier_tile_animators, s, t, "pier_tile_animators");
        if (tile.IsAlive()) tile!.Play(PierBackState);
    }

    public void ShowEye(int stage_index, int tentacle_index)
    {
        // The sound comes before the index checks, so it plays even when the stage or tentacle
        // turns out not to exist.
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(eye_appear);
        var stage = Stage(stage_index, tentacle_index, nameof(ShowEye));
        if (stage == null) return;
        var eye = Item(stage.eyes, stage_index, tentacle_index, "eyes");
        if (eye.IsAlive()) eye!.SetActive(true);
        var tile = Item(stage.pier_tile_animators, stage_index, tentacle_index, "pier_tile_animators");
        if (tile.IsAlive()) tile!.Play(PierFlyState);
    }

    public void ShowTiles(int stage_index, int tentacle_index)
    {
        var stage = Stage(stage_index, tentacle_index, nameof(ShowTiles));
        var group = stage == null ? null : Item(stage.tile_groups, stage_index, tentacle_index, "tile_groups");
        if (group.IsAlive()) group!.RevertForceHidden();
    }

    public void Hit(int index)
    {
        if (index < 0 || index >= hit_events.Length)
        {
            Log.Error($"Boss '{SceneObject.Path}': Hit({index}) but it has {hit_events.Length} hit events.", this);
            return;
        }
        // An index in range whose entry is empty or destroyed does nothing and logs nothing,
        // unlike an index out of range.
        var e = hit_events[index];
        if (e.IsAlive()) e!.Execute();
    }

    /// <summary>The state a tentacle's animator plays: the verb and the last character of the animator's object name.</summary>
    public static string TentacleState(string verb, Animator animator) => verb + LastDigit(animator.SceneObject.Name);

    /// <summary>The final character of a name when it is a digit, else null.</summary>
    public static string? LastDigit(string name) =>
        name.Length > 0 && char.IsAsciiDigit(name[^1]) ? name[^1].ToString() : null;

    /// <summary>Reads "st": the stage digit and the tentacle digit, each a whole number.</summary>
    public static bool TryParseIndex(string? text, out int stage, out int tentacle)
    {
        // On failure both results stay -1, an index that Stage and Item reject.
        stage = tentacle = -1;
        // The length pattern also turns away null. Only ASCII digits pass, because subtracting '0'
        // from another script's digit would not give its value.
        if (text is not { Length: 2 } || !char.IsAsciiDigit(text[0]) || !char.IsAsciiDigit(text[1])) return false;
        // Both digits are zero-based: "12" gives stage 1 and tentacle 2, the second stage's third
        // tentacle. One digit each limits the text form to indices 0 to 9.
        stage = text[0] - '0';
        tentacle = text[1] - '0';
        return true;
    }

    private bool TryParse(string? text, string operation, out int s, out int t)
    {
        if (TryParseIndex(text, out s, out t)) return true;
        Log.Error($"Boss '{SceneObject.Path}': {operation}(\"{text}\") names no tentacle; it takes two digits, the stage then the tentacle.", this);
        return false;
    }

    private void PlayTentacle(int s, int t, string verb, string operation)
    {
        var stage = Stage(s, t, operation);
        var animator = stage == null ? null : Item(stage.tentacle_animators, s, t, "tentacle_animators");
        if (!animator.IsAlive()) return;
        // The state's number comes from the animator object's name, not from t: with the verb
        // "extend", an object named "arm3" plays "extend3". Without this check a null digit would
        // join as nothing and the bare verb would be played.
        if (LastDigit(animator!.SceneObject.Name) == null)
        {
            Log.Error($"Boss '{SceneObject.Path}': tentacle animator '{animator.SceneObject.Path}' has no digit at the end of its name to pick its '{verb}' state.", this);
            return;
        }
        animator.Play(TentacleState(verb, animator));
    }

    private stage_tentacles? Stage(int s, int t, string operation)
    {
        // An empty entry in the stage list counts as a missing stage and is reported like an index
        // out of range.
        if (s >= 0 && s < stage_tentacles_group.Length && stage_tentacles_group[s] != null) return stage_tentacles_group[s];
        Log.Error($"Boss '{SceneObject.Path}': {operation} for stage {s}, tentacle {t}, but it has {stage_tentacles_group.Length} stages.", this);
        return null;
    }

    private T? Item<T>(T?[] list, int s, int t, string field) where T : class
    {
        // An empty entry within range is returned as null without a log, so a tentacle may lack an
        // item; callers test the result with IsAlive, which covers both kinds of null.
        if (t >= 0 && t < list.Length) return list[t];
        Log.Error($"Boss '{SceneObject.Path}': stage {s} has {list.Length} {field}, none for tentacle {t}.", this);
        return null;
    }
}
