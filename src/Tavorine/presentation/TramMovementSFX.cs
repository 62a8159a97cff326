/*
 * Plays one of three tram emitters on the shared audio controller; each public method hands Play a
 * picker, and a missing controller or emitter simply means no sound.
 */
using Engine.Audio;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>The tram's three sounds, played by the sound controller's emitters.</summary>
public sealed class TramMovementSFX : Component
{
    public void TramStart() => Play(c => c.tram_moving_sfx);

    public void TramArrives() => Play(c => c.tram_stopping_sfx);

    public void TramReturns() => Play(c => c.tram_returning_sfx);

    private static void Play(Func<AudioController, SoundEmitter?> pick)
    {
        var controller = AudioController.instance;
        if (controller.IsAlive()) pick(controller)?.Play();
    }
}
