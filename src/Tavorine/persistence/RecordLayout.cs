/*
 * Describes a record type as an ordered list of named JSON fields and uses that list to write,
 * read and copy records. A layout is built by chained calls, each adding a Field that holds a
 * getter, a setter and its limits; afterwards Write and Copy go through the fields in order, while
 * Read finds them by key. A list field hands each entry to the layout of its item type, so records
 * nest. ReadContext travels down with a read and collects the path that a failure message shows.
 */
using System.Text.Json;

namespace Tavorine.Persistence;

/// <summary>
/// The JSON keys of one save record, in the order they are written, with how to read and write each. Written
/// out by hand so the key order never depends on reflection.
/// </summary>
internal sealed class RecordLayout<T>
{
    /// <summary>
    /// Takes the record by reference so that a setter also works when T is a struct; otherwise it
    /// would change a copy.
    /// </summary>
    internal delegate void Setter<TValue>(ref T record, TValue value);

    /// <summary>
    /// The order of the calls that add fields is the order of the keys in the output.
    /// </summary>
    private readonly List<Field> _fields = new();
    private readonly Dictionary<string, Field> _byName = new(StringComparer.Ordinal);

    public RecordLayout(string recordName)
    {
        RecordName = recordName;
    }

    public string RecordName { get; }

    // Every value read from a save is checked against what the game could have written: a number outside its
    // range, or a text longer than any the game makes, means the blob is damaged.
    public RecordLayout<T> Text(string name, Func<T, string?> get, Setter<string?> set, int maxLength) =>
        Add(new TextField(name, get, set, maxLength));
    /// <summary>
    /// Both bounds are inclusive, and they serve twice: Write clamps to them, Read refuses what
    /// lies outside.
    /// </summary>
    public RecordLayout<T> Int(string name, Func<T, int> get, Setter<int> set, int min, int max) =>
        Add(new IntField(name, get, set, min, max));
    public RecordLayout<T> Float(string name, Func<T, float> get, Setter<float> set, float min, float max) =>
        Add(new FloatField(name, get, set, min, max));
    public RecordLayout<T> Bool(string name, Func<T, bool> get, Setter<bool> set) => Add(new BoolField(name, get, set));

    /// <summary>
    /// Items must have a parameterless constructor because reading creates an empty entry first and
    /// then fills it.
    /// </summary>
    public RecordLayout<T> List<TItem>(string name, Func<T, List<TItem>?> get, Setter<List<TItem>> set, RecordLayout<TItem> items, int maxCount)
        where TItem : new() => Add(new ListField<TItem>(name, get, set, items, maxCount));

    private RecordLayout<T> Add(Field field)
    {
        _fields.Add(field);
        // Throws on a name that was already added, so a duplicate key shows up while the layout is
        // being built.
        _byName.Add(field.Name, field);
        return this;
    }

    public void Write(Utf8JsonWriter writer, T record)
    {
        writer.WriteStartObject();
        foreach (var field in _fields)
        {
            writer.WritePropertyName(field.Name);
            field.Write(writer, record);
        }
        writer.WriteEndObject();
    }

    /// <summary>Copies every field (lists by reference).</summary>
    public void Copy(T from, ref T to)
    {
        // Goes straight from getter to setter, so no limit is applied and a text or number arrives
        // unchanged, even one Write would cut or clamp.
        foreach (var field in _fields) field.Copy(from, ref to);
    }

    /// <summary>Reads one object into <paramref name="record"/>; the reader stands on its start token.</summary>
    public void Read(ref Utf8JsonReader reader, ref T record, ReadContext context)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw context.Fail($"{RecordName} must be a JSON object, found {Describe(ref reader)}");
        // A key missing from the JSON leaves that field of the record as the caller passed it in,
        // and when a key is repeated the last value stays.
        while (true)
        {
            if (!reader.Read()) throw context.Fail($"{RecordName} ends before its closing brace");
            if (reader.TokenType == JsonTokenType.EndObject) return;
            string key = reader.GetString()!;
            if (!reader.Read()) throw context.Fail($"\"{key}\" of {RecordName} has no value");
            // Both branches must leave the reader on the last token of the value, as the next turn
            // of the loop expects a key or the closing brace.
            if (_byName.TryGetValue(key, out var field)) field.Read(ref reader, ref record, context);
            else reader.Skip(); // keys of no field are ignored
        }
    }

    /// <summary>
    /// Names the token the reader stands on without moving it. A number is shown as its raw text,
    /// so one that fits no numeric type can still be reported.
    /// </summary>
    internal static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "the number " + System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => reader.TokenType.ToString(),
    };

    /// <summary>
    /// Read is entered with the reader on the first token of the value and must leave it on the
    /// last; for a list that is the closing bracket.
    /// </summary>
    private abstract class Field(string name)
    {
        public string Name { get; } = name;
        public abstract void Write(Utf8JsonWriter writer, T record);
        public abstract void Read(ref Utf8JsonReader reader, ref T record, ReadContext context);
        public abstract void Copy(T from, ref T to);

        protected SaveRecordFormatException Wrong(ref Utf8JsonReader reader, ReadContext context, string expected) =>
            context.Fail($"\"{Name}\" must be {expected}, found {Describe(ref reader)}");
    }

    private sealed class TextField(string name, Func<T, string?> get, Setter<string?> set, int maxLength) : Field(name)
    {
        // A null string is written as "" so a record read back compares equal to the one written.
        public override void Copy(T from, ref T to) => set(ref to, get(from));

        public override void Write(Utf8JsonWriter writer, T record)
        {
            var text = get(record) ?? "";
            // Cut to the same limit Read enforces: with a limit of 5, "abcdefg" is written as
            // "abcde".
            writer.WriteStringValue(text.Length > maxLength ? text[..maxLength] : text);
        }

        public override void Read(ref Utf8JsonReader reader, ref T record, ReadContext context)
        {
            if (reader.TokenType == JsonTokenType.Null) set(ref record, null);
            else if (reader.TokenType != JsonTokenType.String) throw Wrong(ref reader, context, "a string");
            else
            {
                var text = reader.GetString()!;
                // Too long a text is refused, not cut as in Write; one of exactly maxLength
                // characters passes.
                if (text.Length > maxLength) throw context.Fail($"\"{Name}\" is {text.Length} characters long; at most {maxLength} are kept");
                set(ref record, text);
            }
        }
    }

    private sealed class IntField(string name, Func<T, int> get, Setter<int> set, int min, int max) : Field(name)
    {
        public override void Copy(T from, ref T to) => set(ref to, get(from));

        // never written outside what the reader takes: a save the game wrote always reads back
        public override void Write(Utf8JsonWriter writer, T record) => writer.WriteNumberValue(Math.Clamp(get(record), min, max));

        public override void Read(ref Utf8JsonReader reader, ref T record, ReadContext context)
        {
            // The token type is tested first because TryGetInt32 throws on anything but a number.
            // It returns false for 2.5 or 3000000000, which therefore get the same message.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                throw Wrong(ref reader, context, "a whole number");
            if (value < min || value > max) throw Wrong(ref reader, context, $"a whole number from {min} to {max}");
            set(ref record, value);
        }
    }

    private sealed class FloatField(string name, Func<T, float> get, Setter<float> set, float min, float max) : Field(name)
    {
        public override void Copy(T from, ref T to) => set(ref to, get(from));

        public override void Write(Utf8JsonWriter writer, T record)
        {
            float value = get(record);
            // JSON has no NaN or infinity; writing one would lose the whole save. A value past the field's range
            // is written at its bound, so the reader never refuses what the game wrote.
            writer.WriteNumberValue(float.IsFinite(value) ? Math.Clamp(value, min, max) : 0f);
        }

        public override void Read(ref Utf8JsonReader reader, ref T record, ReadContext context)
        {
            // The finite test catches a number such as 1e400, which can parse to infinity.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
                throw Wrong(ref reader, context, "a number");
            // The invariant culture keeps a decimal point in the bounds whatever the system's
            // language.
            if (value < min || value > max)
                throw Wrong(ref reader, context, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a number from {min} to {max}"));
            set(ref record, value);
        }
    }

    private sealed class BoolField(string name, Func<T, bool> get, Setter<bool> set) : Field(name)
    {
        public override void Copy(T from, ref T to) => set(ref to, get(from));

        public override void Write(Utf8JsonWriter writer, T record) => writer.WriteBooleanValue(get(record));

        public override void Read(ref Utf8JsonReader reader, ref T record, ReadContext context)
        {
            // JSON has separate tokens for true and false; a 0, a 1 or the text "true" is refused.
            if (reader.TokenType == JsonTokenType.True) set(ref record, true);
            else if (reader.TokenType == JsonTokenType.False) set(ref record, false);
            else throw Wrong(ref reader, context, "true or false");
        }
    }

    private sealed class ListField<TItem>(string name, Func<T, List<TItem>?> get, Setter<List<TItem>> set, RecordLayout<TItem> items, int maxCount)
        : Field(name) where TItem : new()
    {
        /// <summary>
        /// The copy shares the list object with its source, so adding an entry through one record
        /// shows in the other. A null list is passed on as null.
        /// </summary>
        public override void Copy(T from, ref T to) => set(ref to, get(from)!);

        public override void Write(Utf8JsonWriter writer, T record)
        {
            writer.WriteStartArray();
            var list = get(record);
            // A null list comes out as an empty array, and so reads back as an empty list.
            if (list != null)
                foreach (var item in list) items.Write(writer, item);
            writer.WriteEndArray();
        }

        public override void Read(ref Utf8JsonReader reader, ref T record, ReadContext context)
        {
            // Filled apart from the record and set only after the closing bracket, so a failure
            // midway leaves the record's earlier list in place.
            var list = new List<TItem>();
            if (reader.TokenType == JsonTokenType.Null)
            {
                set(ref record, list); // an absent list is an empty one
                return;
            }
            if (reader.TokenType != JsonTokenType.StartArray) throw Wrong(ref reader, context, "an array");
            while (true)
            {
                if (!reader.Read()) throw context.Fail($"\"{Name}\" ends before its closing bracket");
                if (reader.TokenType == JsonTokenType.EndArray) break;
                // Tested before the next entry is read: with a limit of 3, the start of a fourth
                // entry fails.
                if (list.Count == maxCount) throw context.Fail($"\"{Name}\" has more than {maxCount} entries");
                var item = new TItem();
                // The entry is not in the list yet, so Count is its own index: the third one is
                // reported as [2].
                items.Read(ref reader, ref item, context.Within($"{Name}[{list.Count}]"));
                list.Add(item);
            }
            set(ref record, list);
        }
    }
}

/// <summary>Where a read is, for error messages that name the blob and the entry.</summary>
internal sealed class ReadContext(string? blobName, string recordName, string? path = null)
{
    /// <summary>
    /// Makes a new context and leaves this one as it is, so sibling entries do not see each other's
    /// paths. Within "a[2]", the entry "b[0]" becomes "a[2].b[0]".
    /// </summary>
    public ReadContext Within(string entry) => new(blobName, recordName, path == null ? entry : path + "." + entry);

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the caller's
    /// path ends there.
    /// </summary>
    public SaveRecordFormatException Fail(string problem)
    {
        var where = path == null ? "" : $" at {path}";
        return new SaveRecordFormatException(blobName, recordName, $"{problem}{where}");
    }
}
