using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

/// <summary>
/// The grid as JSON, for the runner's dump and for comparing runs:
/// {"cells":[{"x","y","z","tile","content","tag","hidden"}], "hero":{"x","y","form","hat"}, "area", "scene", "party":[names],
/// "story":{"vars":{...}}}.
/// Cells are sorted by y descending, then x, then z; positions are rounded to whole units. "tile" is the tile set of
/// the tile now on the cell; "content" and "tag" are the name and tag of its content, or null; "hidden" is true while
/// the cell is a hole. A cell a carried group has taken off the lattice is left out.
/// </summary>
public static class GridDump
{
    public static string ToJson()
    {
        var cells = new List<(Vector3 P, Slot S)>();
        foreach (var s in SceneQuery.FindAll<Slot>(includeInactive: true))
            if (s.IsAlive() && InPlay(s)) cells.Add((MathX.Round(s.Transform.Position), s));
        cells.Sort((a, b) => a.P.Y != b.P.Y ? b.P.Y.CompareTo(a.P.Y) : a.P.X != b.P.X ? a.P.X.CompareTo(b.P.X) : a.P.Z.CompareTo(b.P.Z));

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteStartArray("cells");
            foreach (var (p, s) in cells)
            {
                w.WriteStartObject();
                w.WriteNumber("x", (int)p.X);
                w.WriteNumber("y", (int)p.Y);
                w.WriteNumber("z", (int)p.Z);
                var tile = s.myTile.IsAlive() ? s.myTile : s.GetTile();
                WriteNullable(w, "tile", tile?.tileSet?.Name);
                var c = s.myContenido.IsAlive() ? s.myContenido : null;
                WriteNullable(w, "content", c?.SceneObject.Name);
                WriteNullable(w, "tag", c?.contenido_tag);
                w.WriteBoolean("hidden", s.completely_hidden);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
            if (hero.IsAlive())
            {
                var hp = MathX.Round(hero.Transform.Position);
                w.WriteStartObject("hero");
                w.WriteNumber("x", (int)hp.X);
                w.WriteNumber("y", (int)hp.Y);
                // her look: the form showing (its object's name) and the hat she wears
                var form = hero.GetComponent<Contents.ToggleChar>()?.CurrentForm();
                WriteNullable(w, "form", form?.Transform.Parent?.SceneObject.Name);
                if (hero.GetComponent<Contents.YornaHat>() is { } hat) w.WriteNumber("hat", hat.current_hat_index);
                else w.WriteNull("hat");
                w.WriteEndObject();
            }
            else w.WriteNull("hero");

            WriteNullable(w, "area", Area.active_area.IsAlive() ? Area.active_area.SceneObject.Name : null);
            var scene = hero.IsAlive() ? hero.SceneObject.Scene : EngineHost.Current.ActiveScene;
            w.WriteNumber("scene", scene?.BuildIndex ?? -1);
            // the hero's party by its followers' names, in joining order; null where the scene has none
            var party = Level.Followers.FollowerArea.Instance;
            if (party != null)
            {
                w.WriteStartArray("party");
                foreach (var f in party.all_followers) if (f.IsAlive()) w.WriteStringValue(f.SceneObject.Name);
                w.WriteEndArray();
            }
            else w.WriteNull("party");
            Story.StoryLayer.WriteDump(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // a cell switched off outside every area (one a carried block group took along) is out of the lattice; cells of
    // hidden rooms are switched off with their area and still count
    private static bool InPlay(Slot s) =>
        s.SceneObject.ActiveInHierarchy || s.GetComponentInParent<Area>(includeInactive: true) != null;

    /// <summary>Writes <see cref="ToJson"/> to a file (the runner's --dump FILE at exit).</summary>
    public static void Write(string path) => File.WriteAllText(path, ToJson(), new UTF8Encoding(false));

    private static void WriteNullable(Utf8JsonWriter w, string name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}
