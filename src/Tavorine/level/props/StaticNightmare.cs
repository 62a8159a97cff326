using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// A one-time dream started by a bump: a row of contents appears one by one, ever faster, while a parameter of
/// the music rises with the count; past the half its event list runs.
/// </summary>
public sealed class StaticNightmare : Component
{
    public string music_parameter = "";
    public float current_value;
    public Contenido?[] seq1 = System.Array.Empty<Contenido?>();
    public SceneObject? cam3;
    public bool sequence_started;
    public EventList OnComplete = new();

    /// <summary>Seconds waited after the content at <paramref name="i"/> is placed.</summary>
    public static float Interval(int i) => System.MathF.Max(0.25f - 0.0125f * i, 0.0025f);

    public void Bump()
    {
        var line = SlotLine.instance;
        if ((line.IsAlive() && line!.MovementBlocked()) || sequence_started) return;
        sequence_started = true;
        StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        if (cam3 != null) cam3.SetActive(true);
        int n = seq1.Length;
        bool completed = false;
        for (int i = 0; i < n; i++)
        {
            current_value = (float)i / n;
            var audio = AudioController.instance;
            if (audio.IsAlive() && music_parameter.Length > 0) audio!.ChangeCustomParameter(music_parameter, current_value);
            if (!completed && i > n / 2f)
            {
                completed = true;
                OnComplete.Invoke();
            }
            var c = seq1[i];
            if (c.IsAlive()) c!.PlaceHere();
            yield return new WaitSeconds(Interval(i));
        }
    }
}
