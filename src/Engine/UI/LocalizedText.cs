using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Writes its field's text in the current language into a <see cref="UIText"/> when enabled and whenever the language changes.</summary>
public sealed class LocalizedText : Component
{
    private string _field = "";

    [Serialized]
    public string Field
    {
        get => _field;
        set
        {
            _field = value ?? "";
            if (IsActiveAndEnabled) Apply();
        }
    }

    /// <summary>The text to fill; the one on this object when not set.</summary>
    [Serialized] public UIText? Target { get; set; }

    protected override void OnEnable()
    {
        Localization.LanguageChanged += OnLanguageChanged;
        Apply();
    }

    protected override void OnDisable() => Localization.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(string language) => Apply();

    public void Apply()
    {
        var text = Target.IsAlive() ? Target : GetComponent<UIText>();
        if (text == null)
        {
            Log.Error($"LocalizedText on '{SceneObject.Path}' has no UIText to fill (field '{_field}').", this);
            return;
        }
        if (_field.Length == 0) return;
        text.Text = Localization.Get(_field, this);
    }
}
