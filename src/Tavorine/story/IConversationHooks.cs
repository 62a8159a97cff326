using Engine.Core;
using Engine.Dialogue;

namespace Tavorine.Story;

/// <summary>Per-conversation hooks the bridge runs while they are the current cutscene.</summary>
public interface IConversationHooks
{
    void _OnConversationStart(Transform? actor);
    void _OnConversationLine(LineInfo line);
    void _OnConversationLineEnd(LineInfo line);
    void _OnConversationEnd(Transform? actor);
}
