using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Story;

/// <summary>
/// The registry of something-to-say icons: rechecks them all at the end of each conversation, and keeps their
/// layer out of the camera while one runs. It sits on the dialogue manager, which gets the conversation messages.
/// </summary>
public sealed class DialogueIconUpdate : Component
{
    private sealed class PerHost
    {
        public DialogueIconUpdate? Instance;
    }

    private static readonly HostLocal<PerHost> _host = new();

    public static DialogueIconUpdate? instance { get => _host.Value.Instance; set => _host.Value.Instance = value; }

    public List<SomethingToSayController> all = new();

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        instance = this;
        foreach (var icon in SceneQuery.FindAll<SomethingToSayController>(includeInactive: true))
            if (!icon.registered) Add(icon);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void Add(SomethingToSayController icon)
    {
        all.Add(icon);
        icon.registered = true;
    }

    public void CheckAll()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var icon = all[i];
            if (!icon.IsAlive()) all.RemoveAt(i);
            else icon.CheckIcon();
        }
    }

    public void OnConversationStart(Transform actor)
    {
        if (Camera.Main is { } cam) cam.CullingMask &= ~(1 << SomethingToSayController.IconLayer);
    }

    public void OnConversationEnd(Transform actor)
    {
        CheckAll();
        if (Camera.Main is { } cam) cam.CullingMask |= 1 << SomethingToSayController.IconLayer;
    }
}
