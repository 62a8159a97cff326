using Engine.Core;

namespace Tavorine.Story;

/// <summary>An authored table of a character's icons; nothing reads it while playing.</summary>
public sealed class ShowIconHandler : Component
{
#pragma warning disable CS8981 // the kind keeps the name scenes use
    public enum icon_type { key_info = 0, something_to_say = 1 }
#pragma warning restore CS8981

    [Serializable]
    public sealed class show_icon_data
    {
        public string description = "";
        public string condition = "";
        public icon_type icon;
    }

    public List<show_icon_data> this_char_icon_data = new();
}
