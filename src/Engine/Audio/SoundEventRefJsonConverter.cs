/*
 * Converts sound references to and from JSON strings, with null standing for the empty reference
 * in both directions.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Audio;

/// <summary>Scene and data files write a sound reference as its path string (or null for none).</summary>
internal sealed class SoundEventRefJsonConverter : JsonConverter<SoundEventRef>
{
    /// <summary>
    /// A blank string also reads as empty and other text is trimmed, both by the SoundEventRef
    /// constructor, so " a " is written back as "a".
    /// </summary>
    public override SoundEventRef Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => SoundEventRef.Empty,
            JsonTokenType.String => new SoundEventRef(reader.GetString()),
            _ => throw new JsonException($"A sound event reference is a path string, not {reader.TokenType}."),
        };

    public override void Write(Utf8JsonWriter writer, SoundEventRef value, JsonSerializerOptions options)
    {
        if (value.IsEmpty) writer.WriteNullValue();
        else writer.WriteStringValue(value.Path);
    }
}
