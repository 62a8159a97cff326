using System.Numerics;
using Tavorine.Contents;

namespace Tavorine.Persistence;

/// <summary>
/// Saves a grid content: its active flag, its position, whether it may be interacted with, its mobility and its
/// custom properties, as "A;M;C;" (A "True"/"False" or "none" without an interaction, M the mobility number).
/// Loading only writes the fields; the content shows them once it is placed.
/// </summary>
public sealed class ContenidoSaver : Saveable
{
    /// <summary>Not read by anything.</summary>
    public int savedActorIconIndex = -1;

    public override SaveManager2.SavedData.ObjectData SaveData()
    {
        var content = GetComponent<Contenido>()
            ?? throw new InvalidOperationException($"'{SceneObject.Path}' has a ContenidoSaver but no Contenido.");
        var interaction = GetComponent<ContenidoInteraction>();
        var p = Transform.Position;
        string a = interaction != null ? SaveStrings.Bool(interaction.can_interact_with_x) : SaveStrings.None;
        string m = SaveStrings.Int((int)content.puede_moverse);
        return new SaveManager2.SavedData.ObjectData
        {
            uniqueId = GetId(),
            is_active = SceneObject.ActiveSelf,
            generalData = a + ";" + m + ";" + CustomPropertiesPiece() + ";",
            pos_x = p.X,
            pos_y = p.Y,
            pos_z = p.Z,
        };
    }

    public override void LoadData(SaveManager2.SavedData.ObjectData data)
    {
        // every piece is read before anything changes: an entry that does not read leaves the content as it is
        var pieces = SaveStrings.Split(data.generalData);
        var interaction = GetComponent<ContenidoInteraction>();
        bool canInteract = interaction != null
            && SaveStrings.ParseBool(SaveStrings.Piece(pieces, 0, "The interaction flag"), "The interaction flag");
        var content = GetComponent<Contenido>()
            ?? throw new InvalidOperationException($"'{SceneObject.Path}' has a ContenidoSaver but no Contenido.");
        int mobility = SaveStrings.ParseInt(SaveStrings.Piece(pieces, 1, "The mobility"), "The mobility");
        if (!Enum.IsDefined((Contenido.PuedeMoverse)mobility))
            throw new FormatException($"The mobility must be 0 to 3, found {mobility}.");
        var custom = GetComponent<CustomPropertiesToSave>();
        string? customPiece = custom != null ? SaveStrings.Piece(pieces, 2, "The custom properties") : null;
        if (custom != null) custom.Check(customPiece!);

        SceneObject.SetActive(data.is_active);
        Transform.Position = new Vector3(data.pos_x, data.pos_y, data.pos_z);
        if (interaction != null) interaction.can_interact_with_x = canInteract;
        content.puede_moverse = (Contenido.PuedeMoverse)mobility;
        if (custom != null) custom.Load(customPiece!);
    }
}
