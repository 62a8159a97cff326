using Engine.Core;
using Tavorine.Shell.Assist;
using Tavorine.Story;

namespace Tavorine.Level.Bosses;

/// <summary>
/// The worm room's hint: once the hero has stayed out of all its zones (<see cref="WormTriggerCounter"/>) for more
/// than <see cref="max_time_to_reset"/> seconds, a forced interaction object shows; stepping into any zone hides it
/// and starts the count again. After the rookery is done the second object is the one used.
/// </summary>
public sealed class WormMasterCounter : Component
{
    public const string RookeryVariable = "town2_rookery";

    public float max_time_to_reset = 10f;
    public float current_time;
    public int current_trigger_count;
    public SceneObject? force_interaction1;
    public SceneObject? force_interaction2;
    public SceneObject? current_force_interaction;
    public bool town2_completed;

    protected override void OnEnable() => town2_completed = StoryVariables.GetBool(RookeryVariable);

    protected override void OnDisable()
    {
        if (current_force_interaction.IsAlive()) Show(current_force_interaction, false);
    }

    protected override void OnFrame()
    {
        current_force_interaction = town2_completed ? force_interaction2 : force_interaction1;
        bool show;
        if (current_trigger_count <= 0)
        {
            current_trigger_count = 0;
            if (current_time <= max_time_to_reset) current_time += EngineHost.Current.DeltaTime;
            show = current_time > max_time_to_reset;
        }
        else
        {
            current_time = 0f;
            show = false;
        }
        if (current_force_interaction.IsAlive() && current_force_interaction.ActiveSelf != show) Show(current_force_interaction, show);
    }

    // an object with an interactable of its own is the target wherever the hero stands while it shows
    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
        var interaction = o.GetComponent<SimpleInteraction>();
        var manager = InteractionManager.instance;
        if (interaction == null || !manager.IsAlive()) return;
        if (on) manager.forced_interaction = interaction;
        else if (manager.forced_interaction == interaction) manager.forced_interaction = null;
        manager.Check();
    }
}
