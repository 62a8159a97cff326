/*
 * Takes single savers from a loaded SaveRoom and checks both directions: SaveData turns an object
 * into an entry with a semicolon-separated state string, and LoadData writes such an entry back.
 * Contents, plain objects and cells have their own string layouts, so they are tested separately.
 * Entries for loading are built by hand, which lets a test give values that saving would not
 * produce. Contents and cells treat bad input differently: a content throws, a cell logs an error
 * or skips the pieces.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;
using static Tavorine.Persistence.SaveManager2.SavedData;

namespace Tavorine.Tests.Persistence;

/// <summary>The savers' state strings, and what loading one gives back or refuses.</summary>
public class SaveableTests : GridTest
{
    private readonly SaveRoom _room;

    public SaveableTests()
    {
        _room = new SaveRoom();
        // The room must be written before this load, because the scene is read from its copy.
        // Tests therefore begin with the contents already seated on their cells.
        SaveRoom.Load(() => Frame());
    }

    public override void Dispose()
    {
        base.Dispose();
        _room.Dispose();
    }

    /// <summary>Custom properties that answer with a fixed piece and remember what they were given.</summary>
    public sealed class PieceProperties : CustomPropertiesToSave
    {
        /// <summary>
        /// Holds an ampersand but no semicolon, since the semicolon ends a piece in the state
        /// string.
        /// </summary>
        public string piece = "p&q";
        public string? loaded;

        public override void Load(string saved_data) => loaded = saved_data;

        public override string Save() => piece;
    }

    /// <summary>
    /// The string is interaction flag, mobility number, custom piece, each closed by a semicolon.
    /// An absent interaction or custom piece is written as "none", so the pieces keep their
    /// positions: the pillar gives "none;1;none;".
    /// </summary>
    [Theory]
    [InlineData("box_b", true, false, "True;0;none;")]
    [InlineData("box_b", false, false, "False;0;none;")]
    [InlineData("pillar_a", true, false, "none;1;none;")] // no interaction to save
    [InlineData("box_a", true, true, "True;0;p&q;")]
    public void A_content_saves_its_interaction_mobility_and_custom_properties(string id, bool canInteract, bool custom, string expected)
    {
        var content = SaveRoom.Find<Contenido>(id);
        // The pillar has no ContenidoInteraction, so the call is skipped for it and its first
        // piece stays "none".
        content.GetComponent<ContenidoInteraction>()?.CanInteractUpdate(canInteract);
        if (custom) content.AddComponent<PieceProperties>();

        var entry = content.GetComponent<ContenidoSaver>()!.SaveData();

        Assert.Equal((id, true, expected), (entry.uniqueId, entry.is_active, entry.generalData));
        Assert.Equal((content.Transform.Position, Vector3.Zero), (new Vector3(entry.pos_x, entry.pos_y, entry.pos_z), new Vector3(entry.euler_x, entry.euler_y, entry.euler_z)));
    }

    [Fact]
    public void Loading_a_content_writes_its_flag_position_interaction_mobility_and_custom_piece()
    {
        var content = SaveRoom.Find<Contenido>("box_a");
        var custom = content.AddComponent<PieceProperties>();

        // The values all differ from the box's starting state, so a piece that was not loaded
        // would show. The flag is accepted in lower case, 3 means only_vertical, and (7, -4, 1)
        // lies outside the room: the position goes to the transform without needing a cell there.
        content.GetComponent<ContenidoSaver>()!.LoadData(new ObjectData
        {
            uniqueId = "box_a", is_active = false, generalData = "false;3;a&b;", pos_x = 7, pos_y = -4, pos_z = 1,
        });

        Assert.False(content.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(7, -4, 1), content.Transform.Position);
        Assert.False(content.GetComponent<ContenidoInteraction>()!.can_interact_with_x);
        Assert.Equal(Contenido.PuedeMoverse.only_vertical, content.puede_moverse);
        Assert.Equal("a&b", custom.loaded);
    }

    /// <summary>
    /// Each case breaks one piece. "none" is refused as a flag because the box has an interaction,
    /// though the pillar itself saves that very string. "x" is no number, 9 is a number out of
    /// range, and a lone "none" passes as the pillar's flag but leaves no second piece.
    /// </summary>
    [Theory]
    [InlineData("box_a", "none;1;none;", "True or False")]   // saved without an interaction, loaded with one
    [InlineData("box_a", "True;x;none;", "whole number")]
    [InlineData("box_a", "True;9;none;", "0 to 3")]
    [InlineData("pillar_a", "none", "mobility is missing")]
    public void An_entry_a_content_cannot_read_fails_with_the_piece_named(string id, string generalData, string message)
    {
        var saver = SaveRoom.Find<ContenidoSaver>(id);
        var ex = Assert.Throws<FormatException>(() => saver.LoadData(new ObjectData { uniqueId = id, is_active = true, generalData = generalData }));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_plain_object_saves_its_flag_alone_or_with_its_place_and_custom_piece()
    {
        var door = SaveRoom.Find<GameObjectSaver>("door_a");
        var entry = door.SaveData();
        // Without custom properties the string is the single piece "none;". The place and the
        // rotation about z come from the scene's door: (5, 0.5) and 90.
        Assert.Equal(("none;", 5f, 0.5f, 90f), (entry.generalData, entry.pos_x, entry.pos_y, entry.euler_z));

        var custom = door.AddComponent<PieceProperties>();
        door.LoadData(new ObjectData { uniqueId = "door_a", is_active = true, generalData = "open&3;", pos_x = 1, pos_y = 2, euler_z = 45 });
        // The custom component receives "open&3" without the closing semicolon.
        Assert.Equal(("open&3", new Vector3(1, 2, 0), 45f), (custom.loaded, door.Transform.Position, door.Transform.Rotation));

        // With this flag set, saving leaves the string empty and the place and rotation at zero.
        // Loading must then ignore the position as well: the entry below asks for x 9, and the
        // door has to stay at (1, 2).
        door.only_active_state = true;
        door.SceneObject.SetActive(false);
        entry = door.SaveData();
        Assert.Equal(("", false, 0f, 0f), (entry.generalData, entry.is_active, entry.pos_x, entry.euler_z));
        door.LoadData(new ObjectData { uniqueId = "door_a", is_active = true, generalData = "", pos_x = 9 });
        Assert.Equal((true, new Vector3(1, 2, 0)), (door.SceneObject.ActiveSelf, door.Transform.Position));
    }

    [Fact]
    public void A_cell_saves_its_tile_set_index_hole_and_shadow_flags()
    {
        var stone = SaveRoom.Find<SlotSaver>("stone_a");
        var hole = SaveRoom.Find<SlotSaver>("hole_a");
        // The pieces are tile set index, hole flag and no-shadow flag, with no closing semicolon.
        // Stone is set 1 and grass is set 0.
        Assert.Equal("1;False;False", stone.SaveData().generalData);
        hole.GetComponent<Slot>()!.hidden_no_shadow = true;
        Assert.Equal("0;True;True", hole.SaveData().generalData);
        hole.GetComponent<Slot>()!.force_hidden = false;
        // force_hidden was just cleared, so the second piece can be True only through
        // completely_hidden. Either of the two flags marks the cell as a hole in the record.
        hole.GetComponent<Slot>()!.completely_hidden = true;
        Assert.Equal("0;True;True", hole.SaveData().generalData);
    }

    [Fact]
    public void Loading_a_cell_sets_its_tile_set_and_flags_and_keeps_its_place_for_a_zero_position()
    {
        var saver = SaveRoom.Find<SlotSaver>("stone_a");
        var cell = saver.GetComponent<Slot>()!;

        // The entry has no position, so its coordinates are 0. Cells that do not save their place
        // write the same zeros, and reading them literally would move such cells to the origin.
        saver.LoadData(new ObjectData { uniqueId = "stone_a", is_active = true, generalData = "0;True;True" });

        Assert.Same(TileMasterSO.Instance!.tile_sets[0], cell.GetTile()!.tileSet);
        Assert.True(cell.force_hidden);
        Assert.True(cell.hidden_no_shadow);
        Assert.Equal(new Vector3(3, 0, 0), cell.Transform.Position); // x and y 0: the scene's place stays

        // With x or y set, the position is taken: the cell moves from (3, 0) to (3, 4).
        saver.LoadData(new ObjectData { uniqueId = "stone_a", is_active = true, generalData = "1;False;False", pos_x = 3, pos_y = 4 });
        Assert.Equal(new Vector3(3, 4, 0), cell.Transform.Position);
    }

    [Fact]
    public void A_loaded_tile_of_another_set_looks_like_that_set_tinted_for_its_cell()
    {
        // a grass tile that had slid onto the stone cell before the save: after loading it must not keep the
        // stone look, or it would turn up as a stone tile once it slides back onto grass
        var saver = SaveRoom.Find<SlotSaver>("stone_a");
        var cell = saver.GetComponent<Slot>()!;
        var tile = cell.GetTile()!;
        var stone = tile.tileSet!;
        var grass = TileMasterSO.Instance!.tile_sets[0];
        Assert.NotSame(grass, stone);
        // Makes sure the stone sprite is not one of grass's, otherwise the sprite check after
        // loading would prove nothing.
        Assert.DoesNotContain(tile.GetRenderer()!.Sprite, grass.sprites);

        saver.LoadData(new ObjectData { uniqueId = "stone_a", is_active = true, generalData = "0;False;False" });

        Assert.Same(grass, tile.tileSet);
        Assert.Contains(tile.GetRenderer()!.Sprite, grass.sprites);
        Assert.Equal(grass.color, tile.initial_renderer_tint);
        // The expected colour is a mix: brightness from the grass colour, hue and saturation from
        // the stone cell's zone tint times its alpha, opacity from the tile's target_alpha.
        Color.ToHsv(grass.color, out _, out _, out float v);
        Color.ToHsv(stone.zone_tint * stone.alpha, out float h, out float s, out _);
        var expected = Color.FromHsv(h, s, v, tile.target_alpha);
        var shown = tile.GetRenderer()!.Color;
        Assert.Equal((expected.R, expected.G, expected.B, expected.A), (shown.R, shown.G, shown.B, shown.A));

        // a tile loaded with its own set keeps its look (no new random sprite)
        var sprite = tile.GetRenderer()!.Sprite;
        // The tile already belongs to set 0 by now, so this load changes no set and must leave
        // sprite and colour as they are.
        saver.LoadData(new ObjectData { uniqueId = "stone_a", is_active = true, generalData = "0;False;False" });
        Assert.Same(sprite, tile.GetRenderer()!.Sprite);
        Assert.Equal(shown, tile.GetRenderer()!.Color);
    }

    /// <summary>
    /// 42 is an index with no set behind it and "grass" is not an index at all; both end in the
    /// same logged error. The tile keeps its set, and the two flags after the bad piece are still
    /// read.
    /// </summary>
    [Theory]
    [InlineData("42;True;True")]
    [InlineData("grass;True;True")]
    public void A_tile_set_the_registry_lacks_is_logged_and_the_flags_still_load(string generalData)
    {
        var saver = SaveRoom.Find<SlotSaver>("stone_a");
        var cell = saver.GetComponent<Slot>()!;
        var before = cell.GetTile()!.tileSet;

        saver.LoadData(new ObjectData { uniqueId = "stone_a", is_active = true, generalData = generalData });

        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == SlotSaver.MissingTileSetError && e.Context!.Contains("Slot"));
        Assert.Same(before, cell.GetTile()!.tileSet);
        Assert.True(cell.force_hidden && cell.hidden_no_shadow);
    }

    [Fact]
    public void A_cell_entry_of_fewer_than_three_pieces_only_sets_the_active_flag()
    {
        var saver = SaveRoom.Find<SlotSaver>("hole_a");
        var cell = saver.GetComponent<Slot>()!;
        var before = (cell.force_hidden, cell.completely_hidden, cell.hidden_no_shadow, cell.GetTile()!.tileSet);
        // Applied piece by piece, "1;False" would turn the grass hole into a visible stone cell.
        // Unchanged fields therefore show that a short string is dropped whole, while is_active is
        // still obeyed.
        saver.LoadData(new ObjectData { uniqueId = "hole_a", is_active = false, generalData = "1;False" });
        Assert.False(saver.SceneObject.ActiveSelf);
        Assert.Equal(before, (cell.force_hidden, cell.completely_hidden, cell.hidden_no_shadow, cell.GetTile()!.tileSet));
    }

    [Fact]
    public void A_saver_without_an_id_names_its_object()
    {
        var saver = SaveRoom.Find<ContenidoSaver>("box_a");
        // No frame runs between destroying the component and saving, so the saver must see it as
        // gone at once. The error names the object, "Box" from the template, because there is no
        // id left to name.
        SceneObject.Destroy(saver.GetComponent<UniqueID>());
        var ex = Assert.Throws<InvalidOperationException>(() => saver.SaveData());
        Assert.Contains("Box", ex.Message);
        Assert.Contains("no UniqueID", ex.Message);
        saver.AddUniqueID();
        Assert.NotNull(saver.GetComponent<UniqueID>());
    }
}
