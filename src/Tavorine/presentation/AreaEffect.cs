using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>
/// An area's weather or particles: made once under the area's scenery when the area first becomes active (and
/// its condition holds), then carried along with the camera; the condition is asked again at each activation.
/// </summary>
public sealed class AreaEffect : Component
{
    public const string ContainerName = "effects";
    public const float Depth = -5f;

    public string luaCondition = "";
    public SceneObject?[] effects = Array.Empty<SceneObject?>();
    public Transform? container;
    public Transform? mainCamera;
    public bool ignore = true;

    public void StartEffects()
    {
        if (!Conditions.Holds(luaCondition, this))
        {
            container?.SceneObject.SetActive(false);
            ignore = true;
            return;
        }
        if (container.IsAlive()) container.SceneObject.SetActive(true);
        else
        {
            mainCamera = Camera.Main?.Transform;
            var made = new SceneObject(ContainerName);
            if (Transform.ChildCount > 2) made.Transform.SetParent(Transform.GetChild(2), keepWorld: false);
            container = made.Transform;
            foreach (var template in effects)
            {
                if (template.IsAlive()) SceneObject.Instantiate(template, container);
                else Log.Error($"AreaEffect on '{SceneObject.Path}': an effect template is missing; the others are made.", this);
            }
        }
        ignore = false;
    }

    protected override void OnFrame()
    {
        if (ignore || !container.IsAlive() || !container.SceneObject.ActiveInHierarchy) return;
        if (!mainCamera.IsAlive()) mainCamera = Camera.Main?.Transform;
        if (mainCamera == null) return;
        var c = mainCamera.Position;
        container.Position = new Vector3(c.X, c.Y, Depth);
    }
}
