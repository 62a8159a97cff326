using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Reveals the text of the <see cref="UIText"/> on its object a character at a time, at
/// <see cref="CharactersPerSecond"/> on scaled time (or real time). After t seconds of playing, floor(t x rate)
/// characters show; counting starts with the frame after <see cref="Play()"/>. Every character counts, spaces and
/// line breaks too, and tags cost nothing. <see cref="CharacterShown"/> is raised once per character with its index
/// (several in one frame when the rate is high); <see cref="Finished"/> once when all show, by time or by
/// <see cref="Skip"/> (which shows the rest at once without per-character events).
/// </summary>
public sealed class UITypewriter : Component
{
    private UIText? _text;
    private double _elapsed;
    private long _startFrame = -1;
    private int _shown;

    [Serialized] public float CharactersPerSecond { get; set; } = 50f;
    [Serialized] public bool PlayOnEnable { get; set; }
    [Serialized] public bool UseRealTime { get; set; }

    [Serialized] public EventList Started { get; set; } = new();
    [Serialized] public EventList<int> CharacterShown { get; set; } = new();
    [Serialized] public EventList Finished { get; set; } = new();

    public bool IsRunning { get; private set; }

    /// <summary>Characters shown so far.</summary>
    public int ShownCount => _shown;

    private UIText Text => _text ??= GetComponent<UIText>()
        ?? throw new InvalidOperationException($"UITypewriter on '{SceneObject.Path}' needs a UIText on the same object.");

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        // an interrupted reveal shows everything, so a re-shown panel is never stuck half typed
        if (IsRunning) { IsRunning = false; Text.MaxVisibleCharacters = -1; }
    }

    /// <summary>Sets the text and starts revealing it.</summary>
    public void Play(string text)
    {
        Text.Text = text;
        Play();
    }

    /// <summary>Starts revealing the current text from nothing.</summary>
    public void Play()
    {
        var t = Text;
        _elapsed = 0;
        _shown = 0;
        _startFrame = EngineHost.Current.FrameCount;
        t.MaxVisibleCharacters = 0;
        IsRunning = true;
        Started.Invoke();
        if (t.CharacterCount == 0) Finish();
    }

    /// <summary>Shows the whole text now and finishes.</summary>
    public void Skip()
    {
        if (!IsRunning) return;
        _shown = Text.CharacterCount;
        Finish();
    }

    /// <summary>Stops where it is, without finishing.</summary>
    public void Stop() => IsRunning = false;

    protected override void OnFrame()
    {
        if (!IsRunning) return;
        var host = EngineHost.Current;
        if (host.FrameCount == _startFrame) return;
        _elapsed += UseRealTime ? host.UnscaledDeltaTime : host.DeltaTime;
        int total = Text.CharacterCount;
        int target = Math.Min(total, (int)Math.Floor(_elapsed * CharactersPerSecond + 1e-6));
        while (_shown < target && IsRunning)
        {
            Text.MaxVisibleCharacters = _shown + 1;
            CharacterShown.Invoke(_shown++);
        }
        if (IsRunning && _shown >= total) Finish();
    }

    private void Finish()
    {
        IsRunning = false;
        Text.MaxVisibleCharacters = -1;
        Finished.Invoke();
    }
}
