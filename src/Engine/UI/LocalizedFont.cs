using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Gives a <see cref="UIText"/> the font the localisation tables name for the current language (a script the
/// default font lacks), and its own font back for languages that name none.
/// </summary>
public sealed class LocalizedFont : Component
{
    private string? _ownFont;

    [Serialized] public UIText? Target { get; set; }

    private UIText? Text => Target.IsAlive() ? Target : GetComponent<UIText>();

    protected override void OnEnable()
    {
        _ownFont ??= Text?.Font;
        Localization.LanguageChanged += OnLanguageChanged;
        Apply();
    }

    protected override void OnDisable() => Localization.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(string language) => Apply();

    public void Apply()
    {
        var text = Text;
        if (text == null)
        {
            Log.Error($"LocalizedFont on '{SceneObject.Path}' has no UIText to set.", this);
            return;
        }
        text.Font = Localization.FontFor(Localization.Language) ?? _ownFont ?? "";
    }
}
