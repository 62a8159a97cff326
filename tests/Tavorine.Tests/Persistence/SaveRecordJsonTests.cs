/*
 * Pins down the JSON format of the three save records: settings, general data and scene data.
 * Sample records are written and compared with exact text, then read back through SaveRecordJson,
 * including payloads that are empty, damaged or of the wrong type. Together the tests fix three
 * rules: writing does not depend on the thread's culture, reading accepts absent and unknown keys,
 * and a malformed payload raises SaveRecordFormatException naming the blob. No manager or store is
 * involved, so a failure here points at the format itself.
 */
using System.Text;
using Tavorine.Persistence;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

public class SaveRecordJsonTests
{
    /// <summary>
    /// The text SampleConfig must give. Key order is part of the check, and whole floats carry no
    /// decimals: 1f is written as 1.
    /// </summary>
    private const string ConfigJson =
        "{\"language\":\"fr\",\"resolution_x\":1280,\"resolution_y\":720,\"fullscreen\":false,\"brightness\":0.25,\"screenshake\":true,\"master_volume\":1,\"music_volume\":0.8,\"sfx_volume\":0.6,\"controls\":\"\",\"ui_scale\":0.5,\"ignore_vibration\":false,\"performanceMode\":false,\"lastUsedSlotIndex\":1}";

    /// <summary>
    /// A new record's strings are null but are written as "", so this text cannot tell a null
    /// string from an empty one.
    /// </summary>
    private const string DefaultConfigJson =
        "{\"language\":\"\",\"resolution_x\":0,\"resolution_y\":0,\"fullscreen\":false,\"brightness\":0,\"screenshake\":false,\"master_volume\":0,\"music_volume\":0,\"sfx_volume\":0,\"controls\":\"\",\"ui_scale\":0,\"ignore_vibration\":false,\"performanceMode\":false,\"lastUsedSlotIndex\":0}";

    private const string GeneralJson =
        "{\"dialogue_system_saved_data\":\"<opaque>\",\"last_saved_scene\":3,\"yorna_pos_x\":4,\"yorna_pos_y\":-2.5,\"yorna_pos_z\":0,\"yorna_has_hat\":1,\"show_step\":true,\"step_count\":42,\"show_play_time\":false,\"play_time\":123.5,\"skip_enabled\":false,\"tracking_enabled\":true,\"hard_mode\":false,\"hide_questlog_prompt\":false,\"deviceModel\":\"Linux x64\",\"save_generation\":0}";

    /// <summary>
    /// pos_z and the three euler values are not set by SampleScene; they are still written, as 0.
    /// </summary>
    private const string SceneJson =
        "{\"all_objects_list\":[{\"uniqueId\":\"box_a\",\"is_active\":true,\"generalData\":\"True;1;none;\",\"pos_x\":2,\"pos_y\":-3,\"pos_z\":0,\"euler_x\":0,\"euler_y\":0,\"euler_z\":0}],\"save_generation\":0}";

    /// <summary>
    /// Pairs with ConfigJson. A field added to the settings must be added in both places, or the
    /// exact comparison fails.
    /// </summary>
    private static ConfigData SampleConfig() => new()
    {
        language = "fr", resolution_x = 1280, resolution_y = 720, fullscreen = false, brightness = 0.25f,
        screenshake = true, master_volume = 1f, music_volume = 0.8f, sfx_volume = 0.6f, controls = "", ui_scale = 0.5f,
        ignore_vibration = false, performanceMode = false, lastUsedSlotIndex = 1,
    };

    /// <summary>
    /// Pairs with GeneralJson, with mixed true and false flags, so that two swapped fields would be
    /// likely to show.
    /// </summary>
    private static GeneralData SampleGeneral() => new()
    {
        dialogue_system_saved_data = "<opaque>", last_saved_scene = 3, yorna_pos_x = 4, yorna_pos_y = -2.5f,
        yorna_pos_z = 0, yorna_has_hat = 1, show_step = true, step_count = 42, show_play_time = false, play_time = 123.5f,
        skip_enabled = false, tracking_enabled = true, hard_mode = false, hide_questlog_prompt = false,
        deviceModel = "Linux x64",
    };

    private static SavedData SampleScene() => new()
    {
        all_objects_list =
        [
            new SavedData.ObjectData { uniqueId = "box_a", is_active = true, generalData = "True;1;none;", pos_x = 2, pos_y = -3 },
        ],
    };

    [Fact]
    public void Records_are_written_byte_exact_whatever_the_thread_culture()
    {
        // First the culture the test run happens to have, then one with decimal commas; both must
        // give identical text. A null in a using declaration is simply not disposed.
        foreach (bool hostile in new[] { false, true })
        {
            using var culture = hostile ? new CommaCulture() : null;
            Assert.Equal(ConfigJson, SampleConfig().ToJson());
            Assert.Equal(DefaultConfigJson, new ConfigData().ToJson());
            Assert.Equal(GeneralJson, SampleGeneral().ToJson());
            Assert.Equal(SceneJson, SampleScene().ToJson());
            Assert.Equal("{\"all_objects_list\":[],\"save_generation\":0}", new SavedData().ToJson());
            // A null list is written as an empty one, so the scene text holds an array even if the
            // list was never set.
            Assert.Equal("{\"all_objects_list\":[],\"save_generation\":0}", new SavedData { all_objects_list = null! }.ToJson());
        }
    }

    [Fact]
    public void Bytes_are_utf8_without_a_byte_order_mark()
    {
        var bytes = new GeneralData { dialogue_system_saved_data = "Yorna é 😀" }.ToUtf8Bytes();
        // A byte order mark would put 0xEF first.
        Assert.Equal((byte)'{', bytes[0]);
        // The strict decoder throws on invalid bytes instead of replacing them. Only the é is
        // looked for in the raw text; the emoji is checked by reading the record back.
        Assert.Contains("Yorna é", new UTF8Encoding(false, true).GetString(bytes));
        Assert.Equal("Yorna é 😀", SaveRecordJson.Read<GeneralData>(bytes).dialogue_system_saved_data);
    }

    [Fact]
    public void Records_read_back_to_what_was_written()
    {
        var config = SaveRecordJson.Read<ConfigData>(Encoding.UTF8.GetBytes(ConfigJson));
        Assert.Equal(ConfigJson, config.ToJson());
        // Exact equality on purpose: 0.8 must give the same float again, not merely one close to
        // it.
        Assert.Equal(0.8f, config.music_volume);

        Assert.Equal(GeneralJson, SaveRecordJson.Read<GeneralData>(SampleGeneral().ToUtf8Bytes()).ToJson());

        // The read side needs the culture test too: parsed with a decimal comma, numbers could
        // come back changed.
        using var _ = new CommaCulture();
        var scene = SaveRecordJson.Read<SavedData>(SampleScene().ToUtf8Bytes());
        var entry = Assert.Single(scene.all_objects_list);
        Assert.Equal(("box_a", true, "True;1;none;", 2f, -3f), (entry.uniqueId, entry.is_active, entry.generalData, entry.pos_x, entry.pos_y));
    }

    /// <summary>
    /// Edge values: negative zero, the smallest and largest floats, and 16777217, which a float can
    /// only hold as 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 0.8f, -2.5f, 1e-7f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 123456.79f,
        MathF.PI, 1f / 3f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Every_float_reads_back_to_the_same_bits_under_a_comma_culture(float value)
    {
        using var culture = new CommaCulture();
        var json = new GeneralData { yorna_pos_x = value }.ToJson();
        // Cuts the number out between its key and the next comma. Written with a decimal comma it
        // would be cut short, and the comparison at the end would fail.
        var number = json.Split("\"yorna_pos_x\":")[1].Split(',')[0];
        // Some cultures use the sign U+2212 for minus, which JSON does not accept.
        Assert.DoesNotContain('\u2212', number);
        Assert.True(float.TryParse(number, System.Globalization.CultureInfo.InvariantCulture, out _), number);
        // The expected value goes through the same bound as the writer's: float.MaxValue comes
        // back as MaxCoordinate, while -2.5 is untouched.
        var back = SaveRecordJson.Read<GeneralData>(Encoding.UTF8.GetBytes(json)).yorna_pos_x;
        // past the field's range the bound is written, so what the game saved always reads back
        var expected = Math.Clamp(value, -SaveRecordJson.MaxCoordinate, SaveRecordJson.MaxCoordinate);
        // Compared as bits, because == treats 0 and -0 as equal and would miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(back));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_json_cannot_hold_is_written_as_zero_instead_of_losing_the_save(float value)
    {
        var json = new GeneralData { yorna_pos_x = value, step_count = 7 }.ToJson();
        Assert.Contains("\"yorna_pos_x\":0,", json);
        // The neighbouring field shows that the rest of the record is still readable when one
        // number has to be replaced.
        Assert.Equal(7, SaveRecordJson.Read<GeneralData>(Encoding.UTF8.GetBytes(json)).step_count);
    }

    [Theory]
    [InlineData("{\"a\":\"b\",\"c\":[1,2]}")]
    [InlineData("line\nbreak\ttab\u0001 and \\ backslash")]
    [InlineData("quotes \" and </script> and \u2028")]
    [InlineData("")]
    public void Strings_survive_any_content(string value)
    {
        // The same text goes into two fields, so an escape that ended a string early would also
        // damage the other one.
        var record = new ConfigData { controls = value, language = value };
        var back = SaveRecordJson.Read<ConfigData>(record.ToUtf8Bytes());
        Assert.Equal(value, back.controls);
        Assert.Equal(value, back.language);
    }

    [Fact]
    public void Quotes_stay_short_escapes()
    {
        Assert.Contains("\"controls\":\"{\\\"a\\\":1}\"", new ConfigData { controls = "{\"a\":1}" }.ToJson());
    }

    [Fact]
    public void Keys_in_another_order_extra_keys_and_missing_keys_read_into_the_same_record()
    {
        // "Last_saved_scene":99 follows the correct key, so a reader that ignored case would
        // overwrite the 3 with 99.
        const string json = "{\"step_count\":42,\"unknown\":{\"deep\":[1,{\"x\":null}]},\"last_saved_scene\":3,"
            + "\"Last_saved_scene\":99,\"hard_mode\":true,\"extra\":\"text\"}";
        var record = SaveRecordJson.Read<GeneralData>(Encoding.UTF8.GetBytes(json));
        Assert.Equal(42, record.step_count);
        Assert.Equal(3, record.last_saved_scene); // key names are case-sensitive
        Assert.True(record.hard_mode);
        // A missing string stays null, although writing the record again would turn it into "".
        Assert.Null(record.dialogue_system_saved_data);
        Assert.Equal(0f, record.yorna_pos_x);
        Assert.False(record.show_step);
    }

    /// <summary>
    /// No bytes, only white space, an empty object, a lone byte order mark, and a mark before an
    /// empty object: none names a field, so each must read as a fresh record.
    /// </summary>
    public static TheoryData<byte[]> DefaultPayloads => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("  \r\n\t"),
        Encoding.UTF8.GetBytes("{}"),
        Encoding.UTF8.Preamble.ToArray(),
        Encoding.UTF8.Preamble.ToArray().Concat("{}"u8.ToArray()).ToArray(),
    };

    [Theory]
    [MemberData(nameof(DefaultPayloads))]
    public void Empty_payloads_give_records_of_defaults(byte[] payload)
    {
        Assert.Equal(DefaultConfigJson, SaveRecordJson.Read<ConfigData>(payload).ToJson());
        // Checked on the field itself, because ToJson shows a null language as "".
        Assert.Null(SaveRecordJson.Read<ConfigData>(payload).language);
        Assert.Empty(SaveRecordJson.Read<SavedData>(payload).all_objects_list);
    }

    /// <summary>
    /// A null list, no list at all and an empty list must be indistinguishable after reading, so
    /// callers can loop over the list without a null check.
    /// </summary>
    [Theory]
    [InlineData("{\"all_objects_list\":null}")]
    [InlineData("{\"other\":1}")]
    [InlineData("{\"all_objects_list\":[]}")]
    public void A_scene_record_without_a_list_holds_an_empty_one(string json)
    {
        var scene = SaveRecordJson.Read<SavedData>(Encoding.UTF8.GetBytes(json));
        Assert.NotNull(scene.all_objects_list);
        Assert.Empty(scene.all_objects_list);
    }

    [Fact]
    public void A_byte_order_mark_in_front_is_ignored()
    {
        // Read back to the same text without the mark, so a file saved by an editor that adds one
        // still loads.
        byte[] payload = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(ConfigJson)];
        Assert.Equal(ConfigJson, SaveRecordJson.Read<ConfigData>(payload).ToJson());
    }

    /// <summary>
    /// Null is accepted for strings only; for a number such as step_count it is refused, as the
    /// cases of the next test show.
    /// </summary>
    [Fact]
    public void Json_null_for_a_string_reads_as_null()
    {
        var record = SaveRecordJson.Read<ConfigData>("{\"language\":null,\"controls\":\"x\"}"u8);
        Assert.Null(record.language);
        Assert.Equal("x", record.controls);
    }

    /// <summary>
    /// Types are not converted: 3.0 is no integer, "3" no number and 1 no boolean. 3000000000 is
    /// past the int limit of 2147483647, and 1e39 past the float limit of about 3.4e38. The last
    /// six cases break the document as a whole, so they have no field to name.
    /// </summary>
    [Theory]
    [InlineData("{\"step_count\":3.0}", "step_count")]
    [InlineData("{\"step_count\":null}", "step_count")]
    [InlineData("{\"step_count\":\"3\"}", "step_count")]
    [InlineData("{\"step_count\":3000000000}", "step_count")]
    [InlineData("{\"show_step\":1}", "show_step")]
    [InlineData("{\"show_step\":\"true\"}", "show_step")]
    [InlineData("{\"play_time\":\"NaN\"}", "play_time")]
    [InlineData("{\"play_time\":1e39}", "play_time")]
    [InlineData("{\"deviceModel\":5}", "deviceModel")]
    [InlineData("{\"step_count\":1} trailing", null)]
    [InlineData("{\"step_count\":1", null)]
    [InlineData("[1,2]", null)]
    [InlineData("\"text\"", null)]
    [InlineData("{\"step_count\":1,}", null)]
    [InlineData("{/*c*/\"step_count\":1}", null)]
    public void A_payload_that_is_not_a_general_record_is_refused_with_the_blob_and_the_field(string json, string? field)
    {
        var ex = Assert.Throws<SaveRecordFormatException>(() =>
            SaveRecordJson.Read<GeneralData>(Encoding.UTF8.GetBytes(json), "TavorineSavedData1_general"));
        Assert.Equal("TavorineSavedData1_general", ex.BlobName);
        Assert.Contains("TavorineSavedData1_general", ex.Message);
        Assert.Contains("GeneralData", ex.Message);
        // The field is checked only where the case gives one; the blob name and the record type
        // must appear in each message.
        if (field != null) Assert.Contains(field, ex.Message);
    }

    [Fact]
    public void A_bad_entry_of_a_scene_record_is_named_by_its_position()
    {
        // The first entry is good and the second bad, so the expected index is 1, counted from
        // zero.
        const string json = "{\"all_objects_list\":[{\"uniqueId\":\"a\"},{\"uniqueId\":\"b\",\"pos_x\":\"left\"}]}";
        var ex = Assert.Throws<SaveRecordFormatException>(() =>
            SaveRecordJson.Read<SavedData>(Encoding.UTF8.GetBytes(json), "TavorineSavedData2_scene4"));
        Assert.Contains("pos_x", ex.Message);
        Assert.Contains("all_objects_list[1]", ex.Message);
        Assert.Contains("TavorineSavedData2_scene4", ex.Message);
        // A null list is accepted, but a null entry inside the list is not, and neither is an
        // object in place of the list.
        Assert.Throws<SaveRecordFormatException>(() => SaveRecordJson.Read<SavedData>("{\"all_objects_list\":[null]}"u8));
        Assert.Throws<SaveRecordFormatException>(() => SaveRecordJson.Read<SavedData>("{\"all_objects_list\":{}}"u8));
    }

    [Fact]
    public void Invalid_utf8_is_refused_rather_than_silently_replaced()
    {
        // 0xC3 opens a two-byte character, but 0x28 cannot continue one. A lenient decoder would
        // put a replacement character into the language and go on.
        byte[] payload = [.. "{\"language\":\""u8.ToArray(), 0xC3, 0x28, .. "\"}"u8.ToArray()];
        // TryRead reports the same kind of failure without throwing: false, a null record, and an
        // error text that names the blob.
        Assert.False(SaveRecordJson.TryRead<ConfigData>(payload, out var record, out var error, "TavorineConfig"));
        Assert.Null(record);
        Assert.Contains("TavorineConfig", error);
    }

    [Fact]
    public void Loading_into_a_record_overwrites_only_the_named_fields_and_a_bad_payload_changes_nothing()
    {
        var record = SampleConfig();
        record.LoadFromJSON("{\"language\":\"de\",\"master_volume\":0.5}");
        Assert.Equal("de", record.language);
        Assert.Equal(0.5f, record.master_volume);
        // Not named in the payload, so it keeps 1280 instead of falling back to 0.
        Assert.Equal(1280, record.resolution_x);

        var before = record.ToJson();
        // The valid language comes before the bad resolution. A loader that filled the record
        // while parsing would already have stored "it" when 1.5 is refused.
        Assert.Throws<SaveRecordFormatException>(() => record.LoadFromJSON("{\"language\":\"it\",\"resolution_x\":1.5}"));
        Assert.Equal(before, record.ToJson()); // no half-written record
    }

    [Fact]
    public void Only_save_records_can_be_read()
    {
        // An unsupported type is a mistake of the caller, not of the data, so it raises
        // ArgumentException even though the payload is a valid empty object.
        Assert.Throws<ArgumentException>(() => SaveRecordJson.Read<List<int>>("{}"u8));
    }
}
