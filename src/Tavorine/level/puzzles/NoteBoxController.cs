/*
 * Collects box presses into phrases and moves through one-way stages kept in its flags. A box with
 * this controller blocks itself before it calls NotePlay, so one phrase takes three different
 * boxes. The third press frees them, and the phrase is then judged by its text and by the tags of
 * what pressed the boxes.
 */
using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// Listens to phrases of three note-box presses: first for the anthem "010", then for deviations from it,
/// played alone, with a citizen, and at last with the inspector.
/// </summary>
public sealed class NoteBoxController : Component
{
    public const string anthem = "010";
    public const string citizen_tag = "citizen";
    public const string inspector_tag = "inspector";

    public EventList correct_anthem = new();
    public EventList incorrect_anthem = new();
    public EventList solo_deviation_anthem = new();
    public EventList deviation_anthem = new();
    public EventList inspector_anthem = new();
    public bool anthem_completed, solo_deviation, citizen_deviation, all_completed;
    public List<MusicKeyBox> box_list = new();
    public string buffer = "";

    protected override void OnFirstFrame()
    {
        int boxes = 0;
        // Inactive boxes count too; the total serves only the warning.
        foreach (var b in SceneQuery.FindAll<MusicKeyBox>(includeInactive: true))
            if (b.controller == this) boxes++;
        if (boxes < 3)
            Log.Warning($"{SceneObject.Scene?.Path}: '{SceneObject.Path}': a note-box controller needs three boxes, {boxes} name it; no phrase can be played.", this);
    }

    /// <summary>Called by a pressed box.</summary>
    public void NotePlay(MusicKeyBox box)
    {
        box_list.Add(box);
        // Indices are joined in press order: boxes at 0, 1 and 0 give "010".
        buffer += box.index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (box_list.Count < 3) return;
        int c = 0, i = 0;
        foreach (var b in box_list)
        {
            if (b.last_played_by == citizen_tag) c++;
            if (b.last_played_by == inspector_tag) i++;
            b.UnBlock();
        }
        Log.Info($"'{SceneObject.Path}' hears the phrase {buffer}.", this);
        if (!all_completed)
        {
            if (!anthem_completed)
            {
                if (buffer == anthem)
                {
                    anthem_completed = true;
                    correct_anthem?.Invoke();
                }
                else incorrect_anthem?.Invoke();
            }
            else if (buffer != anthem)
            {
                // Only a phrase other than the anthem gets here. Without a citizen press it counts
                // as solo, even if the inspector pressed a box, and fires once; a citizen press
                // advances whether or not solo came first.
                if (!citizen_deviation)
                {
                    if (c > 0)
                    {
                        citizen_deviation = true;
                        deviation_anthem?.Invoke();
                    }
                    else if (!solo_deviation)
                    {
                        solo_deviation = true;
                        solo_deviation_anthem?.Invoke();
                    }
                }
                else if (i > 0)
                {
                    // Needs citizen_deviation from an earlier phrase: the first one with both tags
                    // earns only the citizen stage.
                    all_completed = true;
                    PuzzleSound.Completed(this);
                    inspector_anthem?.Invoke();
                }
            }
        }
        // Cleared whatever the outcome, so the next press starts a new phrase; after all_completed
        // phrases still run, without events.
        box_list.Clear();
        buffer = "";
    }
}
