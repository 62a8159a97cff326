/*
 * Runs the rules in array order when the content bumps; the tagged ones share one neighbour
 * through the bumper field, which is emptied when the pass ends.
 */
using Engine.Core;
using Engine.Events;

namespace Tavorine.Contents;

/// <summary>Several bumper rules on one content: every rule that matches what it ran into fires.</summary>
public sealed class ExecuteOnBumperMultiple : Component
{
    public sealed class condition_pair
    {
        public string bumped_tag = "";
        public EventList onBumper = new();
    }

    public condition_pair[] conditions = Array.Empty<condition_pair>();
    public Contenido? bumper;

    public void OnBumper()
    {
        try
        {
            foreach (var pair in conditions)
            {
                if (pair == null) continue;
                if (string.IsNullOrEmpty(pair.bumped_tag))
                {
                    pair.onBumper.Invoke();
                    continue;
                }
                // looked up once per bump
                if (!bumper.IsAlive()) bumper = BumpTags.Neighbour(GetComponent<Contenido>(), 1f);
                // With no live content ahead, a tagged rule stays silent, even a "!tag" one.
                if (bumper.IsAlive() && BumpTags.Matches(pair.bumped_tag, bumper.contenido_tag)) pair.onBumper.Invoke();
            }
        }
        finally
        {
            // Cleared even when a list throws, so the next bump looks up its own neighbour.
            bumper = null;
        }
    }
}
