/*
 * Pins down the names under which saves are stored, by building them from slot and scene numbers
 * and by parsing them back. The two directions must agree exactly, because a name the parser
 * rejects is not treated as a save at all. The accepted names are matched strictly, and number
 * formatting must not depend on the current culture.
 */
using Tavorine.Persistence;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

public class SaveBlobNamesTests
{
    /// <summary>
    /// Covers both ends of the slot range and scene numbers of one and two digits, including 0,
    /// which is a valid scene although 0 is no valid slot.
    /// </summary>
    public static TheoryData<int, int, string, string> Names => new()
    {
        { -1, 2, "TavorineSavedData-1_general", "TavorineSavedData-1_scene2" },
        { 1, 2, "TavorineSavedData1_general", "TavorineSavedData1_scene2" },
        { 2, 5, "TavorineSavedData2_general", "TavorineSavedData2_scene5" },
        { 3, 17, "TavorineSavedData3_general", "TavorineSavedData3_scene17" },
        { 3, 0, "TavorineSavedData3_general", "TavorineSavedData3_scene0" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_are_exact_and_parse_back(int slot, int scene, string general, string sceneName)
    {
        Assert.Equal(general, SaveBlobNames.General(slot));
        Assert.Equal(sceneName, SaveBlobNames.Scene(slot, scene));
        Assert.StartsWith(SaveBlobNames.ScenePrefix(slot), sceneName);

        Assert.True(SaveBlobNames.TryParse(general, out var g));
        // A general blob belongs to no scene, so its parsed scene is -1.
        Assert.Equal(new SaveBlobName(SaveDataType.General, slot, -1), g);
        Assert.True(SaveBlobNames.TryParse(sceneName, out var s));
        Assert.Equal(new SaveBlobName(SaveDataType.Scene, slot, scene), s);
    }

    [Fact]
    public void The_settings_blob_has_one_fixed_name()
    {
        Assert.Equal("TavorineConfig", SaveBlobNames.Config);
        Assert.True(SaveBlobNames.TryGetKind("TavorineConfig", out var kind));
        Assert.Equal(SaveDataType.Config, kind);
    }

    [Fact]
    public void Slot_minus_one_keeps_an_ascii_minus_under_any_culture()
    {
        using var _ = new CommaCulture();
        Assert.Equal("\u22121", (-1).ToString()); // the culture really is hostile
        // Plain formatting would put U+2212 into the name here, and the parser rejects that
        // character, so a save written under such a culture could not be found again.
        Assert.Equal("TavorineSavedData-1_general", SaveBlobNames.General(-1));
        Assert.Equal("TavorineSavedData-1_scene12", SaveBlobNames.Scene(-1, 12));
        Assert.Equal("TavorineSavedData-1_scene", SaveBlobNames.ScenePrefix(-1));
        Assert.True(SaveBlobNames.IsSaveBlobName("TavorineSavedData-1_general"));
    }

    /// <summary>
    /// Near misses: wrong case, stray spaces or suffixes, slots outside the valid set, path parts,
    /// and numbers in another spelling. Leading zeros are refused so that scene 2 has one name
    /// only, and 99999999999 does not fit an int, which must give false and not an overflow
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tavorineconfig")]
    [InlineData("TavorineConfig ")]
    [InlineData("TavorineConfig.blob")]
    [InlineData("TavorineSavedData0_general")]
    [InlineData("TavorineSavedData4_general")]
    [InlineData("TavorineSavedData-2_general")]
    [InlineData("TavorineSavedData10_general")]
    [InlineData("TavorineSavedData01_general")]
    [InlineData("TavorineSavedData+1_general")]
    [InlineData("TavorineSavedData\u22121_general")]
    [InlineData("TavorineSavedData1_General")]
    [InlineData("TavorineSavedData1_general_")]
    [InlineData("TavorineSavedData1_scene")]
    [InlineData("TavorineSavedData1_scene02")]
    [InlineData("TavorineSavedData1_scene-1")]
    [InlineData("TavorineSavedData1_scene 2")]
    [InlineData("TavorineSavedData1_scene99999999999")]
    [InlineData("TavorineSavedData_general")]
    [InlineData("../TavorineConfig")]
    [InlineData("TavorineConfig/../../etc")]
    public void Anything_else_is_not_a_save_blob(string? name)
    {
        Assert.False(SaveBlobNames.IsSaveBlobName(name));
        Assert.False(SaveBlobNames.TryGetKind(name, out _));
    }

    [Fact]
    public void Only_the_throw_away_slot_and_the_three_player_slots_are_valid()
    {
        Assert.Equal(new[] { -1, 1, 2, 3 }, SaveBlobNames.Slots);
        // The range runs from -5 to 6, so 0 and the neighbours -2 and 4 are tested as well.
        Assert.Equal(new[] { -1, 1, 2, 3 }, Enumerable.Range(-5, 12).Where(SaveBlobNames.IsValidSlot));
    }
}
