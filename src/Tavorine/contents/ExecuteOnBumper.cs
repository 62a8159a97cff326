using Engine.Core;
using Engine.Events;

namespace Tavorine.Contents;

/// <summary>Runs its list when the content runs into something: anything, a content of one tag, or ("!tag") of any other.</summary>
public sealed class ExecuteOnBumper : Component
{
    public string bumped_tag = "";
    public EventList onBumper = new();

    public void OnBumper()
    {
        if (string.IsNullOrEmpty(bumped_tag))
        {
            onBumper.Invoke();
            return;
        }
        var ahead = BumpTags.Neighbour(GetComponent<Contenido>(), 1f);
        if (ahead != null && BumpTags.Matches(bumped_tag, ahead.contenido_tag)) onBumper.Invoke();
    }
}
