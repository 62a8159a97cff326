using Engine.Core;

namespace Tavorine.Story;

/// <summary>Hides every running bark when a conversation or a bark starts with this object in it.</summary>
public sealed class HideBarksOnConversation : Component
{
    public void OnConversationStart(Transform actor) => HideBarks.All();

    public void OnBarkStart(Transform speaker) => HideBarks.All();
}
