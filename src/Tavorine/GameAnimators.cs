using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine;

/// <summary>
/// The animator controllers of content/animators, read once the sprites are known: a controller that is not valid
/// JSON, leads to a state it lacks or shows a sprite no sprite file defines stops the run with the file, the
/// controller and the state at fault.
/// </summary>
public static class GameAnimators
{
    public const string Folder = "animators";

    public static int Load(string contentDirectory)
    {
        var dir = Path.Combine(contentDirectory, Folder);
        if (!Directory.Exists(dir)) return 0;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string rel = Folder + "/" + Path.GetFileName(file);
            AnimatorController c;
            try { c = AnimatorController.Load(file); }
            catch (InvalidDataException ex) { throw new ContentException(rel, ex.Message, ex); }
            foreach (var s in c.States)
            {
                if (s.Clip == null) continue;
                for (int i = 0; i < s.Clip.Frames.Count; i++)
                {
                    var sprite = s.Clip.Frames[i].Sprite;
                    if (!SpriteRegistry.Contains(sprite))
                        throw new ContentException(rel, $"{rel}: controller '{c.Name}': state '{s.Name}': frame {i} shows sprite '{sprite}', which no sprite file defines.");
                }
            }
            ControllerRegistry.Register(c);
        }
        return files.Length;
    }
}
