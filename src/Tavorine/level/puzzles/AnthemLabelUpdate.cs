/*
 * Records string plucks one by one in a text and an index, and judges the text once the third note
 * is in. UpdateText lights the note's icon and writes its letter; the third call hands over to
 * Converse, which fires the dialogue triggers, and then to the Replay routine. Replay reads back
 * the icons UpdateText left lit and ends with ResetLabel, so index, text and icons go back to
 * empty together.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Story;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A three-note label fed by strings' plucks: three colours recorded in a row start the success conversations
/// (red, red, red) or the failure ones, the notes are replayed before the label's camera with the input held, and
/// the label clears.
/// </summary>
public sealed class AnthemLabelUpdate : Component
{
    public const string Cleared = "- | - | -";
    public const string Success = "R | R | R";
    private static readonly Vector3 Punch = new(0.25f, 0.25f, 0f);
    private static readonly WaitSeconds Second = new(1f), Quarter = new(0.25f);

    public Transform?[] notes = Array.Empty<Transform?>();
    public string text = Cleared;
    public int index;
    public Transform? OkConvo, NoOkConvo;
    public SceneObject? notes_camera;

    /// <summary>For the strings' pluck lists, with the plucked string.</summary>
    public void UpdateText(MusicString @string)
    {
        if (!SceneObject.ActiveInHierarchy || !@string.IsAlive()) return;
        // A colour outside these three still takes up a place as "-", so such a pluck lights no
        // icon and rules out Success.
        string c = @string.current_string switch
        {
            MusicString.target.red => "R",
            MusicString.target.yellow => "Y",
            MusicString.target.green => "G",
            _ => "-",
        };
        var slot = index < notes.Length ? notes[index] : null;
        int icon = c switch { "R" => 0, "Y" => 1, "G" => 2, _ => -1 };
        if (slot.IsAlive())
        {
            if (icon >= 0 && icon < slot.ChildCount) slot.GetChild(icon).SceneObject.SetActive(true);
            Tweens.Kill(slot);
            Tweens.PunchScale(slot, Punch, 0.5f, 10, 1f);
        }
        switch (index)
        {
            case 0:
                text = c + " | - | -";
                index = 1;
                break;
            case 1:
                // The letters stand at offsets 0, 4 and 8: with "R | - | -", a yellow pluck keeps
                // text[..1] = "R" and gives "R | Y | -"; a green one then reads text[4] = "Y" and
                // gives "R | Y | G".
                text = text[..1] + " | " + c + " | -";
                index = 2;
                break;
            default:
                text = text[..1] + " | " + text[4] + " | " + c;
                Log.Info($"'{SceneObject.Path}': the label reads {text}.", this);
                Converse(text == Success ? OkConvo : NoOkConvo);
                StartRoutine(Replay());
                break;
        }
    }

    private static void Converse(Transform? parent)
    {
        if (!parent.IsAlive()) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            // Only children active in the hierarchy speak, so switching a child off takes its
            // conversation out of the set.
            if (child.ActiveInHierarchy) child.GetComponent<DialogueTrigger>()?.Execute();
        }
    }

    private IEnumerator Replay()
    {
        var line = SlotLine.instance;
        // Remembered so that the finally block removes a blocker just when one was added, also if
        // the routine fails midway.
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        try
        {
            var dialogue = DialogueMainHandler.instance;
            if (dialogue.IsAlive()) dialogue.HideAll();
            while (dialogue.IsAlive() && dialogue.stand_by_count > 1) yield return null;
            if (notes_camera.IsAlive()) notes_camera.SetActive(true);
            yield return Second;
            foreach (var slot in notes)
            {
                if (slot.IsAlive())
                {
                    Tweens.Kill(slot);
                    Tweens.PunchScale(slot, Punch, 0.5f, 10, 1f);
                    for (int i = 0; i < slot.ChildCount; i++)
                    {
                        var iconObj = slot.GetChild(i);
                        // The first icon still switched on is the recorded one; a "-" note has
                        // none and gets the punch alone.
                        if (!iconObj.SceneObject.ActiveSelf) continue;
                        if (iconObj.ChildCount > 0)
                        {
                            var effect = iconObj.GetChild(0).SceneObject;
                            // Off, then on: the effect may already be on from the pluck, and
                            // switching it on again alone would change nothing.
                            effect.SetActive(false);
                            effect.SetActive(true);
                        }
                        break;
                    }
                }
                yield return Quarter;
            }
            if (notes_camera.IsAlive()) notes_camera.SetActive(false);
            yield return Second;
            if (dialogue.IsAlive()) dialogue.ShowAll(false);
            ResetLabel();
        }
        finally
        {
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    /// <summary>Clears the label.</summary>
    public void ResetLabel()
    {
        index = 0;
        text = Cleared;
        foreach (var slot in notes)
        {
            if (!slot.IsAlive()) continue;
            for (int i = 0; i < slot.ChildCount; i++) slot.GetChild(i).SceneObject.SetActive(false);
            slot.LocalScale = Vector3.One;
        }
    }
}
