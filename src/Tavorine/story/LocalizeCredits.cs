using Engine.Core;
using Engine.UI;

namespace Tavorine.Story;

/// <summary>Shows the credits version of the interface language; codes are matched exactly, anything else shows <see cref="def"/>.</summary>
public sealed class LocalizeCredits : Component
{
    public SceneObject? def, fr, it, de, es_latam, es, pt, ja, ko, pl, tr, zh, zh_chs;
    public bool on_enable;

    protected override void OnFirstFrame() => SetLocalized();

    protected override void OnEnable()
    {
        if (on_enable) SetLocalized();
    }

    public void SetLocalized()
    {
        foreach (var o in new[] { def, fr, it, de, es_latam, es, pt, ja, ko, pl, tr, zh, zh_chs })
            if (o.IsAlive()) o.SetActive(false);
        var pick = For(Localization.Language);
        if (pick.IsAlive()) pick.SetActive(true);
    }

    /// <summary>The object shown for a language code.</summary>
    public SceneObject? For(string code) => code switch
    {
        "fr" => fr,
        "it" => it,
        "de" => de,
        "es_latam" => es_latam,
        "es" => es,
        "pt" => pt,
        "ja" => ja,
        "ko" => ko,
        "pl" => pl,
        "tr" => tr,
        "zh" => zh,
        "zh-chs" => zh_chs,
        _ => def,
    };
}
