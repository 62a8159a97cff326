using Engine.Core;

namespace Tavorine.Contents;

/// <summary>A content that reacts to the contents arriving next to it.</summary>
public sealed class ContenidoTrigger : Component
{
    protected override void OnFirstFrame()
    {
        var c = GetComponent<Contenido>();
        if (c != null) c.trigger_data = this;
    }
}
