using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>
/// A remark after every completed move: the next of its texts, then its repeat text; the first repeat may reload
/// the scene once (the stuck traveller who sees the hero going nowhere).
/// </summary>
public sealed class BarkAfterMovement : Component
{
    public const float ResetDelay = 1.5f;

    public List<string> bark_texts = new();
    public string repeat_text = "";
    public int movement_count;
    public int max_mov_count = 7;
    public bool force_reset = true;
    public bool reset_called;

    private bool _warned;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += ExecuteBark;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= ExecuteBark;

    public void ExecuteBark()
    {
        int n = movement_count;
        movement_count = n + 1;
        if (n + 1 <= max_mov_count)
        {
            if (n < bark_texts.Count) Say(bark_texts[n]);
            else if (!_warned)
            {
                // fewer texts than moves counted: those moves say nothing
                _warned = true;
                Log.Warning($"BarkAfterMovement at {StoryErrors.Where(this)}: {bark_texts.Count} texts for {max_mov_count} moves.", this);
            }
            return;
        }
        Say(repeat_text);
        if (force_reset && !reset_called)
        {
            reset_called = true;
            Invoke(nameof(ResetScene), ResetDelay);
        }
    }

    /// <summary>Loads the active scene again as the only one.</summary>
    public void ResetScene()
    {
        var scene = SceneFlow.ActiveScene;
        SceneFlow.LoadSingle(scene.Path);
    }

    private void Say(string text)
    {
        var handler = DialogueMainHandler.instance;
        if (handler.IsAlive()) handler.BarkString(text, Transform);
        else StoryLayer.System.Barks.BarkText(text, Transform);
    }
}
