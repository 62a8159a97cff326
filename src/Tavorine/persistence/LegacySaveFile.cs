/*
 * Converts one saved game between its record and the old binary layout. Read limits the file's
 * size, then a Reader walks the stream record by record, keeps whatever carries an id in a table
 * and swaps references for their targets once the end mark is reached. ToRecord and ToObject then
 * match the resulting values to fields by member name and check the type of each. Write emits the
 * layout directly, handing out ids as it goes, so its order of bytes must stay in step with what
 * the Reader expects. A Reader serves one file, because its stream position, tables and counters
 * are never reset.
 */
using System.Text;

namespace Tavorine.Persistence;

/// <summary>
/// The old local save files: one <see cref="SaveManager.GameSavedData"/> in the .NET remoting binary format. Read
/// by a reader of our own that knows only those two records and the few kinds of record that carry them, so a
/// file the player can edit never names a type to be made; written in the same layout. A file that is not such a
/// record is refused with a <see cref="LegacySaveException"/> naming the file and what is wrong.
/// </summary>
public static class LegacySaveFile
{
    /// <summary>
    /// 16 MiB, or 16,777,216 bytes; a file of exactly that size still passes, since Read refuses
    /// only longer ones.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Bounds two things: the number of records in the whole file and the length of any single
    /// array.
    /// </summary>
    public const int MaxObjects = 1_000_000;
    public const int MaxStringBytes = 1 << 20;

    /// <summary>
    /// Both names are compared exactly with the class names in a file and are also what Write puts
    /// there, so changing either one makes existing files unreadable.
    /// </summary>
    public const string RecordName = "SaveManager+GameSavedData";
    public const string ObjectName = "SaveManager+GameSavedData+ObjectData1";
    private const string Library = "Tavorine";

    // ---- reading ----

    public static SaveManager.GameSavedData Read(byte[] bytes, string fileName)
    {
        if (bytes.Length > MaxFileBytes) throw new LegacySaveException(fileName, $"{bytes.Length} bytes, more than any save");
        // BinaryReader's ReadByte and ReadInt32 throw EndOfStreamException when the data runs out,
        // and the places that use ReadBytes throw it themselves, so a cut-off file is reported by
        // this one catch.
        try
        {
            var graph = new Reader(bytes, fileName).ReadGraph();
            return ToRecord(graph, fileName);
        }
        catch (EndOfStreamException) { throw new LegacySaveException(fileName, "it ends in the middle of a record"); }
    }

    /// <summary>
    /// Names and Values run in parallel: Values[i] belongs to Names[i]. A value may still be a Ref
    /// until Resolve overwrites it in place.
    /// </summary>
    private sealed class ClassValue(string name, string[] names, object?[] values)
    {
        public readonly string Name = name;
        public readonly string[] Names = names;
        public readonly object?[] Values = values;
    }

    /// <summary>
    /// Stands in for an object by id, because the object itself may come later in the stream: Write
    /// puts the root's two references before the arrays they point to.
    /// </summary>
    private sealed class Ref(int id) { public readonly int Id = id; }

    /// <summary>
    /// Members, Types and Extra share one index. Extra holds the primitive's type code for kinds 0
    /// and 7, a class name for 3 and 4, and null for the rest.
    /// </summary>
    private sealed class ClassInfo(string name, string[] members, byte[] types, object?[] extra)
    {
        public readonly string Name = name;
        public readonly string[] Members = members;
        public readonly byte[] Types = types;
        public readonly object?[] Extra = extra;
    }

    private sealed class Reader(byte[] bytes, string file)
    {
        private readonly BinaryReader _in = new(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        private readonly Dictionary<int, object?> _objects = new();
        /// <summary>
        /// Keyed by the id of the object whose record first described the class; later objects of
        /// that class cite this id.
        /// </summary>
        private readonly Dictionary<int, ClassInfo> _classes = new();
        private int _count;
        private int _depth;

        private LegacySaveException Bad(string why) => new(file, why);

        /// <summary>
        /// Reads the 17-byte header (one byte and four integers), then records up to the end mark.
        /// The values returned by ReadRecord are dropped here because Keep has already stored those
        /// with an id.
        /// </summary>
        public object? ReadGraph()
        {
            if (_in.ReadByte() != 0) throw Bad("it does not start with the format's header");
            int root = _in.ReadInt32();
            // Read only to move past it; Write puts -1 in this place.
            _in.ReadInt32();
            if (_in.ReadInt32() != 1 || _in.ReadInt32() != 0) throw Bad("it is of another version of the format");
            while (true)
            {
                byte kind = _in.ReadByte();
                // Kind 11 is the end mark. Without it the loop runs into the end of the data,
                // which Read reports as a cut-off file.
                if (kind == 11) break;
                ReadRecord(kind, out _);
            }
            // The root can be looked up only now, after the last record, and references are
            // resolved last for the same reason: any id may be defined late.
            if (!_objects.TryGetValue(root, out var top)) throw Bad($"its root object {root} is missing");
            return Resolve(top, 0);
        }

        private void Count()
        {
            if (++_count > MaxObjects) throw Bad($"more than {MaxObjects} objects");
        }

        // one record; gives the value it stands for (inline) and keeps what has an id
        private object? ReadRecord(byte kind, out int nulls)
        {
            // Zero means the record fills one slot with its value; a positive number means it
            // stands for that many empty slots.
            nulls = 0;
            Count();
            switch (kind)
            {
                case 12: // library
                    _in.ReadInt32();
                    String();
                    return null;
                case 5: // class with members and types
                {
                    int id = _in.ReadInt32();
                    string name = String();
                    int n = _in.ReadInt32();
                    // Checked before the count is used to size the arrays below.
                    if (n is < 0 or > 64) throw Bad($"class {name} has {n} members");
                    var members = new string[n];
                    for (int i = 0; i < n; i++) members[i] = String();
                    var types = _in.ReadBytes(n);
                    // ReadBytes returns a shorter array at the end of the data instead of
                    // throwing, so the length has to be tested.
                    if (types.Length < n) throw new EndOfStreamException();
                    var extra = new object?[n];
                    // The extras follow after all the type bytes, not beside each one, hence a
                    // second loop.
                    for (int i = 0; i < n; i++) extra[i] = ReadTypeExtra(types[i]);
                    _in.ReadInt32(); // library
                    // The name is only compared as text, and no type is looked up from it; any
                    // class but the two known ones ends the read.
                    if (name != RecordName && name != ObjectName) throw Bad($"it holds a {Printable(name)}, which is no record of a save");
                    var info = new ClassInfo(name, members, types, extra);
                    // Registered before the members are read, so that an object nested in them can
                    // already cite this class.
                    _classes[id] = info;
                    return Keep(id, ReadMembers(info));
                }
                case 1: // class with id: the members of a class read before
                {
                    int id = _in.ReadInt32();
                    int meta = _in.ReadInt32();
                    if (!_classes.TryGetValue(meta, out var info)) throw Bad($"object {id} names class {meta}, which was not described");
                    return Keep(id, ReadMembers(info));
                }
                case 6: // string
                {
                    int id = _in.ReadInt32();
                    return Keep(id, String());
                }
                case 15: // array of primitives
                {
                    int id = _in.ReadInt32();
                    int length = Length();
                    byte type = _in.ReadByte();
                    // 8 is the code for a 32-bit integer, the same as in Primitive.
                    if (type != 8) throw Bad($"an array of primitive type {type}, where only whole numbers are saved");
                    var values = new int[length];
                    for (int i = 0; i < length; i++) values[i] = _in.ReadInt32();
                    return Keep(id, values);
                }
                case 7: // array of records
                {
                    int id = _in.ReadInt32();
                    byte shape = _in.ReadByte();
                    int rank = _in.ReadInt32();
                    if (shape != 0 || rank != 1) throw Bad("an array that is not a plain list");
                    int length = Length();
                    byte type = _in.ReadByte();
                    if (type != 4) throw Bad("an array of something other than saved objects");
                    // Called to step over the element class's name and library id. The name is not
                    // compared here; ToObject checks the class of each entry instead.
                    ReadTypeExtra(type);
                    return Keep(id, ReadElements(length));
                }
                case 16: // array of objects
                {
                    int id = _in.ReadInt32();
                    return Keep(id, ReadElements(Length()));
                }
                case 9: return new Ref(_in.ReadInt32());
                case 10: nulls = 1; return null;
                // A run of empty entries: kind 13 counts them in one byte, kind 14 in four.
                case 13: nulls = _in.ReadByte(); return null;
                case 14: nulls = _in.ReadInt32(); return null;
                default: throw Bad($"a record of kind {kind}, which no save holds");
            }
        }

        /// <summary>
        /// Slots and records do not match one to one, so only the body moves the index. With length
        /// 5, a value, a run of three empties and a value fill slot 0, leave 1 to 3 null and fill
        /// slot 4.
        /// </summary>
        private object?[] ReadElements(int length)
        {
            var items = new object?[length];
            for (int i = 0; i < length;)
            {
                var value = ReadRecord(_in.ReadByte(), out int nulls);
                if (nulls > 0)
                {
                    // Comparing with the slots left, rather than adding to the index, cannot
                    // overflow on a huge count.
                    if (nulls > length - i) throw Bad("more empty entries than the array holds");
                    i += nulls;
                    continue;
                }
                items[i++] = value;
            }
            return items;
        }

        private object? ReadTypeExtra(byte type) => type switch
        {
            0 or 7 => (object)_in.ReadByte(),
            1 or 2 or 5 or 6 => null,
            3 => String(),
            4 => ReadClassTypeInfo(),
            _ => throw Bad($"a member of type kind {type}"),
        };

        private string ReadClassTypeInfo()
        {
            var name = String();
            _in.ReadInt32();
            return name;
        }

        private ClassValue ReadMembers(ClassInfo info)
        {
            // Counts the class records that are open inside one another; the ninth is refused.
            if (++_depth > 8) throw Bad("records nested deeper than a save's");
            var values = new object?[info.Members.Length];
            for (int i = 0; i < values.Length; i++)
            {
                // A primitive member is stored bare, with no kind byte before it, so its width
                // comes from the class description alone.
                if (info.Types[i] == 0) values[i] = Primitive((byte)info.Extra[i]!);
                else
                {
                    values[i] = ReadRecord(_in.ReadByte(), out int nulls);
                    // A member is a single slot: one empty entry is a null member, but a longer
                    // run would spill into its neighbours.
                    if (nulls > 1) throw Bad("several empty members in one");
                }
            }
            _depth--;
            return new ClassValue(info.Name, info.Members, values);
        }

        private object Primitive(byte type) => type switch
        {
            1 => _in.ReadBoolean(),
            8 => _in.ReadInt32(),
            11 => _in.ReadSingle(),
            _ => throw Bad($"a member of primitive type {type}, which no save holds"),
        };

        private object? Keep(int id, object? value)
        {
            _objects[id] = value;
            return value;
        }

        private int Length()
        {
            int n = _in.ReadInt32();
            if (n < 0 || n > MaxObjects) throw Bad($"an array of {n} entries");
            return n;
        }

        /// <summary>
        /// Reads a byte length in groups of seven bits, lowest first, where a set high bit means
        /// another byte follows. The bytes AC 02 give 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300.
        /// </summary>
        private string String()
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                // Five bytes use shifts 0 to 28; a sixth would go past the 32 bits of the length.
                if (shift > 28) throw Bad("a text whose length does not read");
                byte b = _in.ReadByte();
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            // The fifth byte can set the sign bit, so a negative length is possible and is refused
            // along with one that is too long.
            if (length < 0 || length > MaxStringBytes) throw Bad($"a text of {length} bytes");
            var raw = _in.ReadBytes(length);
            if (raw.Length < length) throw new EndOfStreamException();
            // The second argument makes the decoder throw on malformed bytes instead of putting
            // replacement characters into the text.
            try { return new UTF8Encoding(false, true).GetString(raw); }
            catch (DecoderFallbackException) { throw Bad("a text that is not UTF-8"); }
        }

        /// <summary>
        /// Replaces each Ref by its target, in place. Each hop and each level adds one to depth: in
        /// a file from Write the root is at 0, the list's reference at 1, the list at 2, an entry
        /// at 3 and its members at 4. A cycle therefore ends at the limit of 16.
        /// </summary>
        public object? Resolve(object? value, int depth)
        {
            if (depth > 16) throw Bad("references that go round");
            switch (value)
            {
                case Ref r:
                    if (!_objects.TryGetValue(r.Id, out var target)) throw Bad($"a reference to object {r.Id}, which is not in it");
                    return Resolve(target, depth + 1);
                case ClassValue c:
                    for (int i = 0; i < c.Values.Length; i++) c.Values[i] = Resolve(c.Values[i], depth + 1);
                    return c;
                case object?[] items:
                    for (int i = 0; i < items.Length; i++) items[i] = Resolve(items[i], depth + 1);
                    return items;
                default:
                    return value;
            }
        }
    }

    /// <summary>
    /// Matches members by name, so their order in the file does not matter. A member the file lacks
    /// leaves the field at the value a new record gives it, and an unknown member refuses the file.
    /// </summary>
    private static SaveManager.GameSavedData ToRecord(object? graph, string file)
    {
        if (graph is not ClassValue c || c.Name != RecordName) throw new LegacySaveException(file, "its root is no saved game");
        var record = new SaveManager.GameSavedData();
        for (int i = 0; i < c.Names.Length; i++)
        {
            object? v = c.Values[i];
            switch (c.Names[i])
            {
                case "version": record.version = Int(v, file, "version"); break;
                case "dialogue_system_saved_data": record.dialogue_system_saved_data = Text(v, file, "dialogue_system_saved_data"); break;
                case "last_saved_scene": record.last_saved_scene = Int(v, file, "last_saved_scene"); break;
                case "task_states": record.task_states = v switch { null => null, int[] a => a, _ => throw new LegacySaveException(file, "task_states is not a list of numbers") }; break;
                case "yorna_pos_x": record.yorna_pos_x = Float(v, file, "yorna_pos_x"); break;
                case "yorna_pos_y": record.yorna_pos_y = Float(v, file, "yorna_pos_y"); break;
                case "all_objects_list":
                    if (v == null) { record.all_objects_list = null; break; }
                    if (v is not object?[] items) throw new LegacySaveException(file, "all_objects_list is not a list");
                    record.all_objects_list = items.Select((e, n) => ToObject(e, file, n)).ToArray();
                    break;
                default: throw new LegacySaveException(file, $"a member {Printable(c.Names[i])} that no saved game has");
            }
        }
        return record;
    }

    private static SaveManager.GameSavedData.ObjectData1 ToObject(object? value, string file, int n)
    {
        // A null entry fails this test too, so the list never holds an empty object.
        if (value is not ClassValue c || c.Name != ObjectName) throw new LegacySaveException(file, $"entry {n} of all_objects_list is no saved object");
        var o = new SaveManager.GameSavedData.ObjectData1();
        for (int i = 0; i < c.Names.Length; i++)
        {
            object? v = c.Values[i];
            string what = $"entry {n}'s {c.Names[i]}";
            switch (c.Names[i])
            {
                case "sceneIndex": o.sceneIndex = Int(v, file, what); break;
                case "uniqueId": o.uniqueId = Text(v, file, what); break;
                case "generalData": o.generalData = Text(v, file, what); break;
                case "is_active": o.is_active = v is bool b ? b : throw new LegacySaveException(file, what + " is not true or false"); break;
                case "pos_x": o.pos_x = Float(v, file, what); break;
                case "pos_y": o.pos_y = Float(v, file, what); break;
                case "pos_z": o.pos_z = Float(v, file, what); break;
                case "euler_x": o.euler_x = Float(v, file, what); break;
                case "euler_y": o.euler_y = Float(v, file, what); break;
                case "euler_z": o.euler_z = Float(v, file, what); break;
                default: throw new LegacySaveException(file, $"a member {Printable(c.Names[i])} that no saved object has");
            }
        }
        return o;
    }

    private static int Int(object? v, string file, string what) => v is int i ? i : throw new LegacySaveException(file, what + " is not a whole number");

    /// <summary>
    /// NaN and the infinities are valid float bits in the file, but they are refused here like a
    /// value of the wrong type.
    /// </summary>
    private static float Float(object? v, string file, string what) =>
        v is float f && float.IsFinite(f) ? f : throw new LegacySaveException(file, what + " is not a number");

    private static string? Text(object? v, string file, string what) => v switch
    {
        null => null,
        string s => s,
        _ => throw new LegacySaveException(file, what + " is not a text"),
    };

    /// <summary>
    /// Names from the file end up in an error message, so they are cut to 60 characters plus dots
    /// and control characters become question marks.
    /// </summary>
    private static string Printable(string s) =>
        string.Concat((s.Length > 60 ? s[..60] + "..." : s).Select(c => char.IsControl(c) ? '?' : c));

    // ---- writing ----

    public static byte[] Write(SaveManager.GameSavedData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        // Id 1 belongs to the root and 2 to the library; everything after takes the next number
        // from 3 on.
        int next = 1;
        const int libraryId = 2;
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(libraryId); Str(w, Library);
        next = 3;

        int rootId = 1;
        w.Write((byte)5); w.Write(rootId); Str(w, RecordName);
        string[] names = ["version", "dialogue_system_saved_data", "last_saved_scene", "task_states", "yorna_pos_x", "yorna_pos_y", "all_objects_list"];
        w.Write(names.Length);
        foreach (var n in names) Str(w, n);
        // One type byte per name above, in the same order: 0 primitive, 1 string, 7 primitive
        // array, 4 class of this library.
        w.Write(new byte[] { (byte)0, (byte)1, (byte)0, (byte)7, (byte)0, (byte)0, (byte)4 });
        // Extras for the members that need one, in member order: integer for version,
        // last_saved_scene and the task_states elements, float for the two positions. Strings have
        // none, and the list's class name and library id follow.
        w.Write((byte)8); w.Write((byte)8); w.Write((byte)8); w.Write((byte)11); w.Write((byte)11);
        Str(w, ObjectName + "[]"); w.Write(libraryId);
        w.Write(libraryId);

        w.Write(record.version);
        StringValue(w, record.dialogue_system_saved_data, ref next);
        w.Write(record.last_saved_scene);
        // The id is reserved here and the array written after the root. 0 marks a null array,
        // which Reference turns into an empty entry. With a dialogue text as 3, the tasks become 4
        // and the list 5.
        int tasksId = record.task_states == null ? 0 : next++;
        Reference(w, tasksId);
        w.Write(record.yorna_pos_x);
        w.Write(record.yorna_pos_y);
        int listId = record.all_objects_list == null ? 0 : next++;
        Reference(w, listId);

        if (record.task_states is { } tasks)
        {
            w.Write((byte)15); w.Write(tasksId); w.Write(tasks.Length); w.Write((byte)8);
            foreach (int t in tasks) w.Write(t);
        }
        if (record.all_objects_list is { } list)
        {
            w.Write((byte)7); w.Write(listId); w.Write((byte)0); w.Write(1); w.Write(list.Length); w.Write((byte)4);
            Str(w, ObjectName); w.Write(libraryId);
            // Holds the id of the first entry, which carries the full class description; 0 means
            // none is written yet. Later entries only cite that id.
            int metadata = 0;
            foreach (var o in list)
            {
                // Taken before the entry's strings take theirs: an entry with id 6 and two texts
                // uses 7 and 8, and the next entry is 9.
                int id = next++;
                if (metadata == 0)
                {
                    metadata = id;
                    w.Write((byte)5); w.Write(id); Str(w, ObjectName);
                    string[] members = ["sceneIndex", "uniqueId", "generalData", "is_active", "pos_x", "pos_y", "pos_z", "euler_x", "euler_y", "euler_z"];
                    w.Write(members.Length);
                    foreach (var m in members) Str(w, m);
                    w.Write(new byte[] { (byte)0, (byte)1, (byte)1, (byte)0, (byte)0, (byte)0, (byte)0, (byte)0, (byte)0, (byte)0 });
                    w.Write((byte)8); w.Write((byte)1);
                    for (int i = 0; i < 6; i++) w.Write((byte)11);
                    w.Write(libraryId);
                }
                else
                {
                    w.Write((byte)1); w.Write(id); w.Write(metadata);
                }
                // The values must follow the order of the member names above, as nothing in the
                // stream labels them.
                w.Write(o.sceneIndex);
                StringValue(w, o.uniqueId, ref next);
                StringValue(w, o.generalData, ref next);
                w.Write(o.is_active);
                w.Write(o.pos_x); w.Write(o.pos_y); w.Write(o.pos_z);
                w.Write(o.euler_x); w.Write(o.euler_y); w.Write(o.euler_z);
            }
        }
        w.Write((byte)11);
        w.Flush();
        return stream.ToArray();
    }

    private static void Reference(BinaryWriter w, int id)
    {
        if (id == 0) { w.Write((byte)10); return; }
        w.Write((byte)9); w.Write(id);
    }

    /// <summary>
    /// Each text that is not null takes an id of its own, even when it equals an earlier one; a
    /// null takes none.
    /// </summary>
    private static void StringValue(BinaryWriter w, string? s, ref int next)
    {
        if (s == null) { w.Write((byte)10); return; }
        w.Write((byte)6); w.Write(next++); Str(w, s);
    }

    private static void Str(BinaryWriter w, string s)
    {
        // The length prefix counts UTF-8 bytes, not characters, so the text is encoded first. A
        // length of 200 is written as C8 01.
        var raw = Encoding.UTF8.GetBytes(s);
        uint n = (uint)raw.Length;
        while (n >= 0x80) { w.Write((byte)(n | 0x80)); n >>= 7; }
        w.Write((byte)n);
        w.Write(raw);
    }
}
