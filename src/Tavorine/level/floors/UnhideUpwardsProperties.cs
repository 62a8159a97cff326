using Tavorine.Persistence;

namespace Tavorine.Level.Floors;

/// <summary>
/// The fold-out bridge's piece of its object's saved entry: "open" or "folded". Without it a continued game
/// always found the bridge folded, its covered cell a hole again, and a hero saved beyond it could not come back.
/// </summary>
public sealed class UnhideUpwardsProperties : CustomPropertiesToSave
{
    public const string Open = "open", Folded = "folded";

    public override string Save()
    {
        var bridge = GetComponent<UnhideUpwards>();
        return bridge == null || bridge.hidden ? Folded : Open;
    }

    public override void Load(string saved_data)
    {
        var bridge = GetComponent<UnhideUpwards>();
        if (bridge == null) return;
        bool open = saved_data switch
        {
            Open => true,
            Folded => false,
            _ => throw new FormatException($"The bridge's saved piece must be '{Open}' or '{Folded}', found '{saved_data}'; it starts as the scene makes it."),
        };
        bridge.RestoreSaved(open);
    }
}
