using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>A background layer that slides with the camera by its preset's factor; it sorts itself behind the room once.</summary>
public sealed class ParallaxItem : Component
{
    public const int ParallaxLayer = 3;
    public const string BackSortingLayer = GameTypes.BackLayer;

    public BackgroundLayerSO? layer_preset;
    public Vector3 start_pos;

    protected override void OnFirstFrame()
    {
        UpdateStartPos();
        SceneObject.Layer = ParallaxLayer;
        if (GetComponent<Renderer>() is { } r)
        {
            r.SortingLayerName = BackSortingLayer;
            r.SortingOrder = Transform.GetSiblingIndex() + 1;
        }
        // the master moves it from here on; this component has nothing more to do
        Enabled = false;
    }

    public void UpdateStartPos() => start_pos = Transform.Position;
}
