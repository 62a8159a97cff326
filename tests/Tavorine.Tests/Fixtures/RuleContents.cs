using System.Numerics;
using Engine.Scenes;
using Tavorine.Contents;

namespace Tavorine.Tests.Fixtures;

/// <summary>The content rules a test room adds to the contents it built: shape pieces, results waiting out of play.</summary>
public static class RuleContents
{
    /// <summary>Makes <paramref name="c"/> a piece of the shape <paramref name="tag"/>; sides is any of "rlud".</summary>
    public static ContenidoAssembly Piece(Contenido c, string sides, string tag = "gear", Contenido? result = null)
    {
        c.SceneObject.Name = result != null ? "Holder" : "Piece";
        var a = c.SceneObject.AddComponent<ContenidoAssembly>();
        a.assembly_tag = tag;
        a.right = sides.Contains('r');
        a.left = sides.Contains('l');
        a.up = sides.Contains('u');
        a.down = sides.Contains('d');
        a.assembly_result = result;
        return a;
    }

    /// <summary>A content out of play, as a merge result waits for its merge.</summary>
    public static Contenido Result(Vector3 at, string template = "templates/contents/pillar")
    {
        var o = Templates.Instantiate(template, at, 0f, null);
        o.Name = "Result";
        o.SetActive(false);
        return o.GetComponent<Contenido>()!;
    }
}
