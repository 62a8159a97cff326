using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Marks a content as joined to others: the gap rule never holds it in place, the line blocks instead.</summary>
public sealed class ContenidoCompound : Component
{
    public List<Contenido> conectado_with = new();
    public Contenido? myContenido;
    public bool ignore_start;

    protected override void OnFirstFrame()
    {
        if (ignore_start) return;
        myContenido = GetComponent<Contenido>();
        if (myContenido != null) myContenido.compound_data = this;
    }
}
