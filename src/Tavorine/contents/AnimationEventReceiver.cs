using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Sits beside a content's animator and passes its named animation events to the content's components.</summary>
public sealed class AnimationEventReceiver : Component
{
    public Contenido? myContenido;

    public void CustomEvent(string function_name)
    {
        if (!myContenido.IsAlive() || string.IsNullOrEmpty(function_name)) return;
        if (myContenido.SceneObject.SendMessage(function_name) == 0)
            Log.Warning($"Animation event '{function_name}' has no receiver on '{myContenido.SceneObject.Path}'.", this);
    }
}
