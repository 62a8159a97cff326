using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Level.Props;

/// <summary>Keeps its object through scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnCreate() => SceneFlow.KeepAlive(SceneObject);
}
