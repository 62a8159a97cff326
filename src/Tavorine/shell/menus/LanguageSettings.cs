using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>The language page: one button per language, each bound with its language code.</summary>
public sealed class LanguageSettings : SubMenu
{
    /// <summary>The language codes the page has a button for ("" is English), in its order.</summary>
    public static readonly IReadOnlyList<string> Offered = new[] { "", "fr", "de", "es", "it" };

    public void OnClick_Language(string language_code)
    {
        var master = GameMasterManager.instance;
        if (master.IsAlive()) master.UpdateLanguage(language_code);
    }

    public override void OnClick_Back() => Open(MenuType.SETTINGS);
}
