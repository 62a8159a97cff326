using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Presentation;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A boss vent worked by the floor switch on its object: switched on, its steam is blocked and its look blends to
/// <see cref="sprite_on"/>; switched off, the steam runs free. It starts off half a second after it first runs,
/// unless a switch message comes first.
/// </summary>
public sealed class ToggleBossVent : Component
{
    public const float BlendSeconds = 0.5f;

    public SoundEventRef on;
    public SoundEventRef off;
    public Sprite? sprite_on;
    public bool init_done;
    public Contenido? myContenido;
    public ParticleEmitter? steam;
    public ParticleEmitter? blockedSteam;

    private Action? _offAction;
    private bool _blocked;
    private bool _restartSteam;

    protected override void OnFirstFrame() => Setup();

    // a room switched off stops its particle systems; back on, the vent's steam picks up where it was
    protected override void OnEnable() => _restartSteam = init_done;

    protected override void OnFrame()
    {
        if (!_restartSteam) return;
        _restartSteam = false;
        Steam(_blocked);
    }

    private void Setup()
    {
        if (init_done) return;
        init_done = true;
        var look = Look();
        if (look == null)
        {
            Log.Warning($"Vent '{SceneObject.Path}' has no content look to blend (myContenido); only its steam switches.", this);
            Invoke(nameof(OFF), BlendSeconds);
            return;
        }
        RenderTweens.Float(look, ShaderLooks.TextureLerp, 1f, BlendSeconds).OnComplete(_offAction ??= OFF);
    }

    // the content's own copy of its material, made a two-texture blend towards the "on" sprite; asked for each
    // time, as a content placed again is given its regular material back
    private Material? Look()
    {
        var r = myContenido.IsAlive() ? myContenido!.rendererContenido : null;
        if (r == null) return null;
        var m = r.Material;
        if (m.Shader != ShaderLooks.SpriteTextureLerp) m.Shader = ShaderLooks.SpriteTextureLerp;
        if (sprite_on != null && m.GetTexture(ShaderLooks.SecondaryMainTex) != sprite_on.Name) m.SetTexture(ShaderLooks.SecondaryMainTex, sprite_on.Name);
        return m;
    }

    /// <summary>Answers the switch's "ToggleON".</summary>
    public void ToggleON() => ON();

    /// <summary>Answers the switch's "ToggleOFF".</summary>
    public void ToggleOFF() => OFF();

    /// <summary>Blocked steam.</summary>
    public void ON() => Switch(true);

    /// <summary>Free steam.</summary>
    public void OFF() => Switch(false);

    private void Switch(bool blocked)
    {
        Setup();
        CancelInvoke(nameof(OFF));
        Log.Info($"Vent '{SceneObject.Path}': {(blocked ? "capped" : "steaming")}.", this);
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio!.ExecuteOneShot(blocked ? on : off);
        var look = Look();
        if (look != null)
        {
            Tweens.Kill(look);
            RenderTweens.Float(look, ShaderLooks.TextureLerp, blocked ? 1f : 0f, BlendSeconds);
        }
        _blocked = blocked;
        Steam(blocked);
    }

    private void Steam(bool blocked)
    {
        if (blocked)
        {
            steam?.Stop();
            blockedSteam?.Play();
        }
        else
        {
            steam?.Play();
            blockedSteam?.Stop();
        }
    }
}
