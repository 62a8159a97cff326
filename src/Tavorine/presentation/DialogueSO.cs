using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>
/// The dialogue channel: moves the conversation bubble to a speaker (the bubble listens to <see cref="OnConversant"/>);
/// the icon and portrait events are raised from event lists and have no listener in the game.
/// </summary>
public sealed class DialogueSO : ChannelAsset<DialogueSO>
{
    public const string ResourcePath = "ScriptableObjects/DialogueEvent";

    public event Action<Transform>? OnConversant;
    public event Action<string>? OnShowIcon;
    public event Action<string>? OnHideIcon;
    public event Action<bool>? OnPortraitUpdate;

    public static DialogueSO Instance => Shared(ResourcePath);

    public void RaiseEvent(Transform target) => Raise(OnConversant, target, nameof(OnConversant));

    public void UpdateIcon(string actor) => Raise(OnShowIcon, actor, nameof(OnShowIcon));

    public void ClearIcon(string actor) => Raise(OnHideIcon, actor, nameof(OnHideIcon));

    public void SetPortrait(bool value) => Raise(OnPortraitUpdate, value, nameof(OnPortraitUpdate));
}
