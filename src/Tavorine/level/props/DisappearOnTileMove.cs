using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>A decoration lying on a cell that vanishes once, when a content is placed on that cell.</summary>
public sealed class DisappearOnTileMove : Component
{
    public const float FadeDuration = 0.5f;

    public ParticleEmitter? particles;
    public SoundEventRef sfx;
    public EventList on_disappear = new();
    public bool done;

    protected override void OnFirstFrame()
    {
        var slot = SlotUtils.GetSlot(Transform.Position);
        if (slot != null) slot._dtm = this;
    }

    public void Execute()
    {
        if (done) return;
        done = true;
        if (particles.IsAlive()) particles.Play();
        var r = GetComponent<SpriteRenderer>();
        if (r != null) RenderTweens.Fade(r, 0f, FadeDuration).OnComplete(() => SceneObject.SetActive(false));
        else SceneObject.SetActive(false);
        AudioController.instance?.ExecuteOneShot(sfx);
        on_disappear.Invoke();
    }
}
