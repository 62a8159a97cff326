using Engine.Input;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>Leaving the settings root writes the settings record, and only when a setting changed since the last write.</summary>
public class SettingsSaveTests : MenuTest
{
    private const string Saved = "CONFIGURATION DATA SAVED!";

    private int Writes() => LogSink.Messages().Count(m => m == Saved);

    private void VisitSettings(Action? change = null)
    {
        Menus.OpenMenu(MenuType.SETTINGS, Current);
        Frame();
        change?.Invoke();
        Tap(Key.Escape);
        Frames(3);
        Assert.Same(Menus.main_menu, Current);
    }

    [Fact]
    public void Leaving_settings_writes_the_record_only_when_something_changed()
    {
        VisitSettings();
        int first = Writes(); // the store had no settings record yet
        Assert.Equal(1, first);

        VisitSettings();
        Assert.Equal(first, Writes());

        VisitSettings(() => Page<SettingsMenu>().OnClick_Vibration());
        Assert.Equal(first + 1, Writes());

        VisitSettings(() =>
        {
            Page<SettingsMenu>().OnClick_Vibration();
            Page<SettingsMenu>().OnClick_Vibration();
        });
        Assert.Equal(first + 1, Writes()); // flipped and back: nothing to write
    }

    [Fact]
    public void A_rebound_key_is_kept_in_the_settings_record()
    {
        var actions = Facade.playerInput!.Actions;
        var interaction = actions.FindAction("Interaction")!;
        int binding = interaction.Bindings.First(b => b.Path.StartsWith("keyboard/", StringComparison.Ordinal)).Index;
        VisitSettings(() => interaction.ApplyBindingOverride(binding, "keyboard/f"));
        Assert.Equal(1, Writes());
        // the store answers off the main thread, as late as a busy machine makes it; the record counts as known once it has
        Assert.True(Tavorine.Persistence.SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10)), "the store did not answer the write");
        Assert.True(Host.StepUntil(() => Saves.GetConfigData() != null, 300));
        Assert.Contains("keyboard/f", Saves.GetConfigData()!.controls);
    }
}
