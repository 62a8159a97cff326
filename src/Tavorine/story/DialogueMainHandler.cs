using Engine.Core;

namespace Tavorine.Story;

/// <summary>The bridge to the dialogue layer: who speaks as the hero and whether a conversation is on.</summary>
public sealed class DialogueMainHandler : SceneSingleton<DialogueMainHandler>
{
    private sealed class PerHost
    {
        public bool MainCharIsYorna = true;
        public bool ConversationActive;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The hero herself is the speaking main character (not another driven content).</summary>
    public static bool main_char_is_yorna
    {
        get => _host.Value.MainCharIsYorna;
        set => _host.Value.MainCharIsYorna = value;
    }

    /// <summary>A conversation is running; the grid counts as busy meanwhile.</summary>
    public static bool IsConversationActive
    {
        get => _host.Value.ConversationActive;
        set => _host.Value.ConversationActive = value;
    }

    /// <summary>Holds on the dialogue interface: it stays hidden while any is taken.</summary>
    public int stand_by_count;

    /// <summary>Takes one hold on the dialogue interface.</summary>
    public static void HideAll()
    {
        if (instance.IsAlive()) instance.stand_by_count++;
    }

    /// <summary>Gives one hold back; with none taken the interface simply stays shown.</summary>
    public static void ShowAll(bool refresh)
    {
        _ = refresh;
        if (instance.IsAlive()) instance.stand_by_count = Math.Max(0, instance.stand_by_count - 1);
    }
}
