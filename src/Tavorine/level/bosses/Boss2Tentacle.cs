using Engine.Core;

namespace Tavorine.Level.Bosses;

/// <summary>
/// Forwards a tentacle's animation events to its boss with the stage and tentacle this tentacle is: reaching out
/// of the water restores its cells at once and surfaces its eye a little later. Indices left at -1 do nothing.
/// </summary>
public sealed class Boss2Tentacle : Component
{
    public const int Unset = -1;

    public Boss2Animation? boss2_animation;
    public int stage_index = Unset;
    public int tentacle_index = Unset;
    public float delay_for_eye = 1f;

    public bool IndicesSet => stage_index != Unset && tentacle_index != Unset;

    public void TentacleExtendEvent()
    {
        if (IndicesSet && boss2_animation.IsAlive()) boss2_animation!.ShowTiles(stage_index, tentacle_index);
        Invoke(nameof(SurfaceEyeEvent), delay_for_eye);
    }

    public void SurfaceEyeEvent()
    {
        if (IndicesSet && boss2_animation.IsAlive()) boss2_animation!.ShowEye(stage_index, tentacle_index);
    }
}
