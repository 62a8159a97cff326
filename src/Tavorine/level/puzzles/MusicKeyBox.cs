using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A note box: a content that sounds its note when a content arrives on the cell just below it; bumping it (either
/// way) steps its note. With a controller it stays silent to further presses until its phrase of three is played.
/// </summary>
public sealed class MusicKeyBox : Component
{
    public NoteBoxController? controller;
    public SceneObject? note_obj;
    public Contenido? myContenido;
    public int index;
    public SoundEventRef[] clips = Array.Empty<SoundEventRef>();
    public UIText? text;
    public Contenido? last_contenido;
    public string last_played_by = "";
    public bool blocked;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckButton;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    /// <summary>The end-pass check: a content newly below the box presses it.</summary>
    public void CheckButton()
    {
        if (!myContenido.IsAlive()) myContenido = GetComponent<Contenido>();
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        var below = cell?.GetSlot(MathX.Down);
        var c = below != null && below.myContenido.IsAlive() ? below.myContenido : null;
        if (c == null)
        {
            last_contenido = null;
            return;
        }
        if (c == last_contenido) return;
        last_contenido = c;
        PressButton();
    }

    public void PressButton()
    {
        if (blocked) return;
        last_played_by = last_contenido.IsAlive() ? last_contenido.contenido_tag : "";
        if (controller.IsAlive())
        {
            Block();
            controller.NotePlay(this);
        }
        if (index >= 0 && index < clips.Length) PuzzleSound.Play(clips[index], this);
    }

    public void Block()
    {
        blocked = true;
        if (note_obj.IsAlive()) note_obj.SetActive(false);
    }

    public void UnBlock()
    {
        blocked = false;
        if (note_obj.IsAlive()) note_obj.SetActive(true);
    }

    /// <summary>Steps the note, wrapping after the last clip.</summary>
    public void UpdateKey()
    {
        index = clips.Length == 0 || index + 1 >= clips.Length ? 0 : index + 1;
        if (text.IsAlive()) text.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnBump() => UpdateKey();

    public void OnBumper() => UpdateKey();
}
