/*
 * Keeps an index into a list of option strings and writes the matching string to a label. Keys,
 * submit and the two arrow buttons all go through StepBy, which sets Index; Set then limits and
 * stores the number, refreshes the label and lastly raises IndexChanged. The buttons are listened
 * to only while the element is active and enabled, so setters that run earlier just store their
 * value and OnEnable catches up.
 */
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

    private List<string> _options = new();
    private UIText? _label;

    /// <summary>The choices; after changing the list in place, call <see cref="ShowLabel"/>.</summary>
    [Serialized]
    public List<string> Options
    {
        get => _options;
        set
        {
            _options = value ?? new List<string>();
            if (IsActiveAndEnabled) ShowLabel();
        }
    }

    /// <summary>Step from the last option to the first and back.</summary>
    [Serialized] public bool Wrap { get; set; }

    [Serialized]
    public UIText? Label
    {
        get => _label;
        set
        {
            _label = value;
            if (IsActiveAndEnabled) ShowLabel();
        }
    }
    private UIButton? _previousButton, _nextButton;

    [Serialized]
    public UIButton? PreviousButton
    {
        get => _previousButton;
        set => Rehook(ref _previousButton, value, Previous);
    }

    [Serialized]
    public UIButton? NextButton
    {
        get => _nextButton;
        set => Rehook(ref _nextButton, value, Next);
    }

    /// <summary>Raised with the new index whenever it changes (not by <see cref="SetIndexWithoutNotify"/>).</summary>
    [Serialized] public EventList<int> IndexChanged { get; set; } = new();

    public int Index
    {
        // Limited on reading because replacing or shortening the options leaves the stored number
        // alone: a stored 4 with three options reads as 2. With no options it is -1.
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
        // The remainder of a negative number is negative in C#, hence the added count: with three
        // options, -1 becomes -1 + 3 = 2. Without Wrap, Set stops the step at either end.
        if (Wrap) i = ((i % Options.Count) + Options.Count) % Options.Count;
        Index = i;
    }

    protected internal override bool OnMove(UIMoveDirection direction)
    {
        switch (direction)
        {
            // True even when the index cannot go further, so a sideways push never moves the
            // selection away; up and down return false and navigate.
            case UIMoveDirection.Left: Previous(); return true;
            case UIMoveDirection.Right: Next(); return true;
            default: return false;
        }
    }

    protected internal override void OnSubmit() => Next();

    protected override void OnEnable()
    {
        base.OnEnable();
        _previousButton?.Click.AddListener(Previous);
        _nextButton?.Click.AddListener(Next);
        ShowLabel();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _previousButton?.Click.RemoveListener(Previous);
        _nextButton?.Click.RemoveListener(Next);
    }

    private void Rehook(ref UIButton? slot, UIButton? value, Action step)
    {
        // The old button must let go before the slot is overwritten, or it would go on stepping.
        if (IsActiveAndEnabled) slot?.Click.RemoveListener(step);
        slot = value;
        if (IsActiveAndEnabled) slot?.Click.AddListener(step);
    }

    private void Set(int index, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        // Compared before the store, against the limited index, so only a visible change counts.
        bool changed = clamped != Index;
        _index = clamped;
        ShowLabel();
        if (changed && notify) IndexChanged.Invoke(clamped);
    }

    public void ShowLabel()
    {
        if (_label.IsAlive()) _label.Text = Current ?? "";
    }
}
