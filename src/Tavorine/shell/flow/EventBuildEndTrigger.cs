using Engine.Core;
using Engine.Physics;

namespace Tavorine.Shell.Flow;

/// <summary>An end point of the demo builds: the hero walking in ends the demo whose flag it carries.</summary>
public sealed class EventBuildEndTrigger : Component, ITriggerReceiver
{
    /// <summary>Acts in the demo and demo_event builds.</summary>
    public bool demo_general;

    /// <summary>Acts in the demo_quenvra build.</summary>
    public bool demo_quenvra;

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag("Player") || !Matches()) return;
        GameMasterManager.instance!.EndEventBuild();
        SceneObject.SetActive(false);
    }

    public void OnTriggerExit(TriggerContact other) { }

    /// <summary>For level scripts: the same test without the hero.</summary>
    public void ManualTrigger()
    {
        if (Matches()) GameMasterManager.instance!.EndEventBuild();
    }

    private bool Matches()
    {
        var master = GameMasterManager.instance;
        if (!master.IsAlive() || !master.IsDemo()) return false;
        bool quenvra = master.current_build_type == GameMasterManager.build_type.demo_quenvra;
        return (demo_general && !quenvra) || (demo_quenvra && quenvra);
    }
}
