using Engine.Core;
using Engine.Events;

namespace Tavorine.Contents;

/// <summary>Runs its list when the content is bumped, by anything or by a content of one tag coming from behind.</summary>
public sealed class ExecuteOnBump : Component
{
    public string bumper_tag = "";
    public EventList onBump = new();

    public void OnBump()
    {
        if (string.IsNullOrEmpty(bumper_tag))
        {
            onBump.Invoke();
            return;
        }
        // compared as written: only the bumper hooks know the "!" rule
        var behind = BumpTags.Neighbour(GetComponent<Contenido>(), -1f);
        if (behind != null && behind.contenido_tag == bumper_tag) onBump.Invoke();
    }
}
