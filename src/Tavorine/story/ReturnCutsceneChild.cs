using Engine.Core;

namespace Tavorine.Story;

/// <summary>Plays the first active one of the gameplay cutscenes placed as its children.</summary>
public sealed class ReturnCutsceneChild : Component
{
    public void ExecuteNextCutscene()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            child.GetComponent<GameplayCutscene>()?.Execute();
            return;
        }
    }
}
