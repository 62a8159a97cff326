using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Picks one of <see cref="Options"/>: left and right step through them while selected, submit steps forward,
/// and the optional arrow buttons step too. <see cref="Label"/> shows the current option.
/// </summary>
public sealed class UIStepper : UISelectable
{
    [Serialized("Index")] private int _index;

    [Serialized] public List<string> Options { get; set; } = new();

    /// <summary>Step from the last option to the first and back.</summary>
    [Serialized] public bool Wrap { get; set; }

    [Serialized] public UIText? Label { get; set; }
    [Serialized] public UIButton? PreviousButton { get; set; }
    [Serialized] public UIButton? NextButton { get; set; }

    /// <summary>Raised with the new index whenever it changes (not by <see cref="SetIndexWithoutNotify"/>).</summary>
    [Serialized] public EventList<int> IndexChanged { get; set; } = new();

    public int Index
    {
        get => Options.Count == 0 ? -1 : Math.Clamp(_index, 0, Options.Count - 1);
        set => Set(value, notify: true);
    }

    public string? Current => Index < 0 ? null : Options[Index];

    public void SetIndexWithoutNotify(int index) => Set(index, notify: false);

    public void Next() => StepBy(1);
    public void Previous() => StepBy(-1);

    private void StepBy(int d)
    {
        if (Options.Count == 0 || !IsInteractable()) return;
        int i = Index + d;
        if (Wrap) i = ((i % Options.Count) + Options.Count) % Options.Count;
        Index = i;
    }

    protected internal override bool OnMove(UIMoveDirection direction)
    {
        switch (direction)
        {
            case UIMoveDirection.Left: Previous(); return true;
            case UIMoveDirection.Right: Next(); return true;
            default: return false;
        }
    }

    protected internal override void OnSubmit() => Next();

    protected override void OnEnable()
    {
        base.OnEnable();
        PreviousButton?.Click.AddListener(Previous);
        NextButton?.Click.AddListener(Next);
        ShowLabel();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PreviousButton?.Click.RemoveListener(Previous);
        NextButton?.Click.RemoveListener(Next);
    }

    private void Set(int index, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        bool changed = clamped != Index;
        _index = clamped;
        ShowLabel();
        if (changed && notify) IndexChanged.Invoke(clamped);
    }

    public void ShowLabel()
    {
        if (Label.IsAlive()) Label!.Text = Current ?? "";
    }
}
