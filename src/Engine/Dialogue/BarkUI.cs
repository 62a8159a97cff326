using Engine.Core;
using Engine.UI;

namespace Engine.Dialogue;

/// <summary>
/// Shows one bark at a time for a while: the text in <see cref="text"/>, made visible through <see cref="group"/>.
/// A new bark replaces the running one; the end of a bark (its time up, hidden, or replaced) is reported once.
/// </summary>
public sealed class BarkUI : Component
{
    public UIText? text;
    public UIGroup? group;
    public bool shows_portraits;

    private float _left;
    private Action? _ended;

    public bool IsPlaying { get; private set; }

    public string Text { get; private set; } = "";

    public LineInfo? Line { get; private set; }

    public float SecondsLeft => IsPlaying ? _left : 0f;

    protected override void OnCreate()
    {
        group ??= GetComponent<UIGroup>();
        text ??= GetComponentInChildren<UIText>(includeInactive: true);
        if (group != null && !IsPlaying) group.Alpha = 0f;
    }

    public void Show(LineInfo line, float seconds) => Show(line, seconds, null);

    internal void Show(LineInfo line, float seconds, Action? ended)
    {
        if (IsPlaying) Hide();
        Line = line;
        Text = line.text;
        if (text != null) text.Text = line.text;
        if (group != null) group.Alpha = 1f;
        _left = seconds;
        _ended = ended;
        IsPlaying = true;
    }

    public void Hide()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _left = 0f;
        if (group != null) group.Alpha = 0f;
        var ended = _ended;
        _ended = null;
        ended?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        _left -= SceneObject.Host.DeltaTime;
        if (_left <= 0f) Hide();
    }

    protected override void OnDisable() => Hide();
}
