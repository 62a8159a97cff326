/*
 * Turns the settings, general and scene records into JSON bytes and back, driven by one layout
 * table per record kind that pairs each key with its accessors and accepted limits. Writing picks
 * the table by overload at compile time, while reading picks it in Populate by the record's
 * runtime type. Read and TryRead both pass through Populate to ReadInto, which parses into a
 * scratch copy and hands the fields over only once the payload has been accepted to its end.
 * Malformed JSON surfaces as SaveRecordFormatException, which TryRead turns into false and a
 * message. The static tables are built in textual order, so their declaration order matters.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tavorine.Persistence;

/// <summary>
/// The byte form of the save records: UTF-8 without a byte-order mark of one compact JSON object whose keys
/// are the record's fields in declaration order. Numbers never depend on the thread's culture.
/// Reading starts from a fresh record; unknown keys are ignored and missing keys keep their defaults.
/// </summary>
public static class SaveRecordJson
{
    /// <summary>
    /// The relaxed encoder also leaves characters such as &lt;, &gt; and &amp; as they are, so this
    /// text must not be placed in HTML without escaping it there.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Keeps the quotes of the dialogue and binding strings as \" instead of \u0022.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>
    /// A comment or a trailing comma makes the reader throw JsonException, which ReadInto reports
    /// as a bad record.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    // What the game can write, with room to spare; anything beyond is a damaged blob, never a value to apply.
    public const float MaxCoordinate = 1_000_000f;
    /// <summary>
    /// Applied on both sides of zero, so an angle may lie up to two full turns either way: 350 and
    /// -350 both fit.
    /// </summary>
    public const float MaxAngle = 720f;
    /// <summary>
    /// In seconds, about 31.7 years of play.
    /// </summary>
    public const float MaxPlaySeconds = 1e9f;
    public const int MaxSceneIndex = 100_000;
    public const int MaxScreenSide = 100_000;
    public const int MaxObjects = 1_000_000;
    public const int ShortText = 256;
    /// <summary>
    /// 65,536, for the state text of a single scene object; the dialogue text of the general record
    /// gets 128 times as much.
    /// </summary>
    public const int ObjectText = 64 * 1024;
    public const int LongText = 1024 * 1024;
    public const int StoryText = 8 * 1024 * 1024;

    /// <summary>
    /// The keys are string literals, so renaming a C# field leaves the stored format alone, while
    /// changing a literal makes values saved under the old key unknown and therefore ignored. A new
    /// setting needs an entry here and a comparison in SaveManager2.SameSettings; without the
    /// latter, SaveConfigData sees no difference when only that setting changes and writes nothing.
    /// </summary>
    private static readonly RecordLayout<SaveManager2.ConfigData> ConfigLayout =
        new RecordLayout<SaveManager2.ConfigData>(nameof(SaveManager2.ConfigData))
            .Text("language", r => r.language, (ref SaveManager2.ConfigData r, string? v) => r.language = v, ShortText)
            .Int("resolution_x", r => r.resolution_x, (ref SaveManager2.ConfigData r, int v) => r.resolution_x = v, 0, MaxScreenSide)
            .Int("resolution_y", r => r.resolution_y, (ref SaveManager2.ConfigData r, int v) => r.resolution_y = v, 0, MaxScreenSide)
            .Bool("fullscreen", r => r.fullscreen, (ref SaveManager2.ConfigData r, bool v) => r.fullscreen = v)
            .Float("brightness", r => r.brightness, (ref SaveManager2.ConfigData r, float v) => r.brightness = v, -1f, 1f)
            .Bool("screenshake", r => r.screenshake, (ref SaveManager2.ConfigData r, bool v) => r.screenshake = v)
            .Float("master_volume", r => r.master_volume, (ref SaveManager2.ConfigData r, float v) => r.master_volume = v, 0f, 1f)
            .Float("music_volume", r => r.music_volume, (ref SaveManager2.ConfigData r, float v) => r.music_volume = v, 0f, 1f)
            .Float("sfx_volume", r => r.sfx_volume, (ref SaveManager2.ConfigData r, float v) => r.sfx_volume = v, 0f, 1f)
            .Text("controls", r => r.controls, (ref SaveManager2.ConfigData r, string? v) => r.controls = v, LongText)
            .Float("ui_scale", r => r.ui_scale, (ref SaveManager2.ConfigData r, float v) => r.ui_scale = v, 0f, 1f)
            .Bool("ignore_vibration", r => r.ignore_vibration, (ref SaveManager2.ConfigData r, bool v) => r.ignore_vibration = v)
            .Bool("performanceMode", r => r.performanceMode, (ref SaveManager2.ConfigData r, bool v) => r.performanceMode = v)
            .Int("lastUsedSlotIndex", r => r.lastUsedSlotIndex, (ref SaveManager2.ConfigData r, int v) => r.lastUsedSlotIndex = v, -1, 3);

    /// <summary>
    /// The limits check form, not meaning: last_saved_scene may be 0 here, although CaptureGeneral
    /// refuses to save a scene from 0 up to the one before FirstGameScene. Coordinates are
    /// symmetric around zero, and counters may use the full non-negative int range.
    /// </summary>
    private static readonly RecordLayout<SaveManager2.GeneralData> GeneralLayout =
        new RecordLayout<SaveManager2.GeneralData>(nameof(SaveManager2.GeneralData))
            .Text("dialogue_system_saved_data", r => r.dialogue_system_saved_data, (ref SaveManager2.GeneralData r, string? v) => r.dialogue_system_saved_data = v, StoryText)
            .Int("last_saved_scene", r => r.last_saved_scene, (ref SaveManager2.GeneralData r, int v) => r.last_saved_scene = v, 0, MaxSceneIndex)
            .Float("yorna_pos_x", r => r.yorna_pos_x, (ref SaveManager2.GeneralData r, float v) => r.yorna_pos_x = v, -MaxCoordinate, MaxCoordinate)
            .Float("yorna_pos_y", r => r.yorna_pos_y, (ref SaveManager2.GeneralData r, float v) => r.yorna_pos_y = v, -MaxCoordinate, MaxCoordinate)
            .Float("yorna_pos_z", r => r.yorna_pos_z, (ref SaveManager2.GeneralData r, float v) => r.yorna_pos_z = v, -MaxCoordinate, MaxCoordinate)
            .Int("yorna_has_hat", r => r.yorna_has_hat, (ref SaveManager2.GeneralData r, int v) => r.yorna_has_hat = v, 0, 2)
            .Bool("show_step", r => r.show_step, (ref SaveManager2.GeneralData r, bool v) => r.show_step = v)
            .Int("step_count", r => r.step_count, (ref SaveManager2.GeneralData r, int v) => r.step_count = v, 0, int.MaxValue)
            .Bool("show_play_time", r => r.show_play_time, (ref SaveManager2.GeneralData r, bool v) => r.show_play_time = v)
            .Float("play_time", r => r.play_time, (ref SaveManager2.GeneralData r, float v) => r.play_time = v, 0f, MaxPlaySeconds)
            .Bool("skip_enabled", r => r.skip_enabled, (ref SaveManager2.GeneralData r, bool v) => r.skip_enabled = v)
            .Bool("tracking_enabled", r => r.tracking_enabled, (ref SaveManager2.GeneralData r, bool v) => r.tracking_enabled = v)
            .Bool("hard_mode", r => r.hard_mode, (ref SaveManager2.GeneralData r, bool v) => r.hard_mode = v)
            .Bool("hide_questlog_prompt", r => r.hide_questlog_prompt, (ref SaveManager2.GeneralData r, bool v) => r.hide_questlog_prompt = v)
            .Text("deviceModel", r => r.deviceModel, (ref SaveManager2.GeneralData r, string? v) => r.deviceModel = v, ShortText)
            .Int("save_generation", r => r.save_generation, (ref SaveManager2.GeneralData r, int v) => r.save_generation = v, 0, int.MaxValue);

    /// <summary>
    /// Describes one entry of a scene's all_objects_list. It has to stay above SceneLayout: static
    /// initializers run from top to bottom, and a table declared later would still be null when
    /// SceneLayout takes it.
    /// </summary>
    private static readonly RecordLayout<SaveManager2.SavedData.ObjectData> ObjectLayout =
        new RecordLayout<SaveManager2.SavedData.ObjectData>(nameof(SaveManager2.SavedData.ObjectData))
            .Text("uniqueId", r => r.uniqueId, (ref SaveManager2.SavedData.ObjectData r, string? v) => r.uniqueId = v, ShortText)
            .Bool("is_active", r => r.is_active, (ref SaveManager2.SavedData.ObjectData r, bool v) => r.is_active = v)
            .Text("generalData", r => r.generalData, (ref SaveManager2.SavedData.ObjectData r, string? v) => r.generalData = v, ObjectText)
            .Float("pos_x", r => r.pos_x, (ref SaveManager2.SavedData.ObjectData r, float v) => r.pos_x = v, -MaxCoordinate, MaxCoordinate)
            .Float("pos_y", r => r.pos_y, (ref SaveManager2.SavedData.ObjectData r, float v) => r.pos_y = v, -MaxCoordinate, MaxCoordinate)
            .Float("pos_z", r => r.pos_z, (ref SaveManager2.SavedData.ObjectData r, float v) => r.pos_z = v, -MaxCoordinate, MaxCoordinate)
            .Float("euler_x", r => r.euler_x, (ref SaveManager2.SavedData.ObjectData r, float v) => r.euler_x = v, -MaxAngle, MaxAngle)
            .Float("euler_y", r => r.euler_y, (ref SaveManager2.SavedData.ObjectData r, float v) => r.euler_y = v, -MaxAngle, MaxAngle)
            .Float("euler_z", r => r.euler_z, (ref SaveManager2.SavedData.ObjectData r, float v) => r.euler_z = v, -MaxAngle, MaxAngle);

    /// <summary>
    /// Nests ObjectLayout for the list entries, so a change to that table changes the scene format
    /// too.
    /// </summary>
    private static readonly RecordLayout<SaveManager2.SavedData> SceneLayout =
        new RecordLayout<SaveManager2.SavedData>(nameof(SaveManager2.SavedData))
            .List("all_objects_list", r => r.all_objects_list, (ref SaveManager2.SavedData r, List<SaveManager2.SavedData.ObjectData> v) => r.all_objects_list = v, ObjectLayout, MaxObjects)
            .Int("save_generation", r => r.save_generation, (ref SaveManager2.SavedData r, int v) => r.save_generation = v, 0, int.MaxValue);

    // ---- writing ----

    public static byte[] ToUtf8Bytes(SaveManager2.ConfigData record) => Write(ConfigLayout, record);
    public static byte[] ToUtf8Bytes(SaveManager2.GeneralData record) => Write(GeneralLayout, record);
    public static byte[] ToUtf8Bytes(SaveManager2.SavedData record) => Write(SceneLayout, record);

    /// <summary>
    /// Decodes the very bytes that ToUtf8Bytes produces, so the text and blob forms cannot drift
    /// apart.
    /// </summary>
    public static string ToJson(SaveManager2.ConfigData record) => Encoding.UTF8.GetString(ToUtf8Bytes(record));
    public static string ToJson(SaveManager2.GeneralData record) => Encoding.UTF8.GetString(ToUtf8Bytes(record));
    public static string ToJson(SaveManager2.SavedData record) => Encoding.UTF8.GetString(ToUtf8Bytes(record));

    // ---- reading ----

    /// <summary>
    /// A fresh record overwritten from the bytes. An empty (or blank) payload gives a record of defaults.
    /// Anything that is not a record of this kind throws <see cref="SaveRecordFormatException"/>.
    /// </summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8, string? blobName = null) where T : class, new()
    {
        // Starting from a new instance is what gives missing keys the defaults of the type rather
        // than values from an earlier read.
        var record = new T();
        Populate(record, utf8, blobName);
        return record;
    }

    /// <summary>Like <see cref="Read{T}"/> but reports a bad payload instead of throwing.</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> utf8, out T? record, out string? error, string? blobName = null)
        where T : class, new()
    {
        // Only a bad payload becomes false. A type that is not a save record still throws
        // ArgumentException from Populate, since that is a mistake in the calling code and not in
        // the blob.
        try
        {
            record = Read<T>(utf8, blobName);
            error = null;
            return true;
        }
        catch (SaveRecordFormatException ex)
        {
            record = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Overwrites the fields of <paramref name="record"/> that the JSON names.</summary>
    public static void Populate<T>(T record, string json, string? blobName = null) where T : class =>
        Populate(record, Encoding.UTF8.GetBytes(json), blobName);

    public static void Populate<T>(T record, ReadOnlySpan<byte> utf8, string? blobName = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        // Matches the object itself, not T, so a settings record passed as a plain object still
        // finds its layout.
        switch (record)
        {
            case SaveManager2.ConfigData c: ReadInto(ConfigLayout, c, utf8, blobName); break;
            case SaveManager2.GeneralData g: ReadInto(GeneralLayout, g, utf8, blobName); break;
            case SaveManager2.SavedData s: ReadInto(SceneLayout, s, utf8, blobName); break;
            default: throw new ArgumentException($"{typeof(T).Name} is not a save record.", nameof(record));
        }
    }

    private static byte[] Write<T>(RecordLayout<T> layout, T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // 256 is only the starting capacity; the buffer grows as the writer needs it.
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, because disposal flushes its
        // pending bytes; read earlier, the JSON could lack its end.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) layout.Write(writer, record);
        return buffer.WrittenSpan.ToArray();
    }

    private static void ReadInto<T>(RecordLayout<T> layout, T record, ReadOnlySpan<byte> utf8, string? blobName)
        where T : class, new()
    {
        var context = new ReadContext(blobName, layout.RecordName);
        // Some editors and writers put a byte-order mark in front; it is not part of the JSON.
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        // For Read the record is fresh, so a blank payload means defaults; through Populate a
        // filled record keeps its values. The bytes EF BB BF 20 0A count as blank: the mark is cut
        // off and a space and a line feed remain.
        if (!IsBlank(utf8)) // an empty payload is a record of defaults
        {
            // Parse into a copy first so a bad payload never leaves a half-written record behind.
            var target = new T();
            // Seeding the copy with the current values keeps fields that the JSON does not name.
            // With brightness 0.5 and the payload {"fullscreen":true}, the copy ends with 0.5 and
            // true; unseeded, brightness would fall back to its default.
            layout.Copy(record, ref target);
            try
            {
                // The reader is a struct, so it is passed on by ref; otherwise the layout would
                // advance a copy and the check for trailing content would start from the wrong
                // place.
                var reader = new Utf8JsonReader(utf8, ReaderOptions);
                // Moves onto the first token. The result needs no check, because a payload that is
                // not blank either yields a token or throws.
                reader.Read();
                layout.Read(ref reader, ref target, context);
                // Trailing whitespace ends the input and gives false, while a payload like {} {}
                // is refused, here or through the JsonException below.
                if (reader.Read()) throw context.Fail("there is more after the closing brace");
            }
            catch (JsonException ex)
            {
                throw new SaveRecordFormatException(blobName, layout.RecordName, ex.Message, ex);
            }
            catch (InvalidOperationException ex)
            {
                // Invalid UTF-8 inside a string surfaces here.
                throw new SaveRecordFormatException(blobName, layout.RecordName, ex.Message, ex);
            }
            // Reached only after a complete parse. The copy has to fill the existing object,
            // because record is a local parameter and a replaced reference would not reach the
            // caller.
            layout.Copy(target, ref record);
        }
        // Stands outside the blank check so that a scene record has a list after an empty payload
        // too, and callers can enumerate it without a null test.
        if (record is SaveManager2.SavedData scene) scene.all_objects_list ??= new();
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        // These four bytes are the whitespace JSON itself allows. A zero byte is not among them,
        // so a blob of zeros goes to the parser and fails instead of passing as defaults.
        foreach (byte b in utf8)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        // Also reached for a payload of length zero, where the loop never runs.
        return true;
    }
}
