namespace Engine.Tweening;

/// <summary>
/// Shapes of a tween's progress. <see cref="Default"/> (the zero value, so an unset field means it) stands for
/// the host's <see cref="TweenSystem.DefaultEase"/>, which starts as <see cref="Eases.ProjectDefault"/>.
/// </summary>
public enum Ease
{
    Default = 0,
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
