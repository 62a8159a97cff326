using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Persistence;

namespace Tavorine.Level.Followers;

/// <summary>The party's piece of its object's saved entry: the followers' object names joined by "&amp;", or "none".</summary>
public sealed class FollowerAreaProperties : CustomPropertiesToSave
{
    public const string Separator = "&";

    private FollowerArea? Party => GetComponent<FollowerArea>();

    public override string Save()
    {
        var party = Party;
        if (party == null || party.all_followers.Count == 0) return SaveStrings.None;
        var names = new List<string>(party.all_followers.Count);
        foreach (var f in party.all_followers) if (f.IsAlive()) names.Add(f.SceneObject.Name);
        return names.Count == 0 ? SaveStrings.None : string.Join(Separator, names);
    }

    /// <summary>
    /// Rebuilds the party from the names in order. "none" leaves the party as it is; a name that finds no object
    /// fails the load, keeping the followers found before it; a piece that is no list of names changes nothing.
    /// </summary>
    public override void Load(string saved_data)
    {
        var party = Party;
        if (party == null) return;
        if (saved_data == SaveStrings.None) return;
        var names = saved_data.Split(Separator);
        if (saved_data.Contains(';') || Array.Exists(names, n => n.Trim().Length == 0))
            throw new FormatException($"The party's saved piece '{saved_data}' is no list of follower names; the party is left as it is.");
        var list = new List<Contenido>();
        party.all_followers = list;
        foreach (var name in names)
        {
            var obj = SceneQuery.FindByName(name);
            var c = obj?.GetComponent<Contenido>();
            if (c == null)
                throw new InvalidOperationException($"The party's follower '{name}' was not found among the active objects; the followers before it stay in the party.");
            list.Add(c);
        }
    }
}
