using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Tools;

/// <summary>
/// A picture kept as a PNG file in the data folder's "tavorine_generated_assets": loaded at the first frame and on
/// L, saved from event lists. The name is a plain file name, so a scene cannot read or write outside that folder.
/// Works only in trailer and development builds.
/// </summary>
public sealed class SaveLoadRT : Component
{
    public const string FolderName = "tavorine_generated_assets";
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public string asset_name = "";
    /// <summary>The picture as PNG bytes: what <see cref="SaveRTToFile"/> writes and <see cref="LoadRTFromFile"/> reads back.</summary>
    public byte[]? rt;

    /// <summary>The folder; none when the platform names no data folder.</summary>
    public static string? Folder()
    {
        var data = GameMasterManager.platformManager?.GetPlatformDataPath();
        return string.IsNullOrEmpty(data) ? null : Path.Combine(Path.GetFullPath(data), FolderName);
    }

    /// <summary>Makes the folder when it is missing.</summary>
    public static string? CheckRootFolder()
    {
        var folder = Folder();
        if (folder != null) Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The file of <see cref="asset_name"/>; none (with an error naming the object) for a name that is not a plain file name.</summary>
    public string? AssetPath()
    {
        var folder = CheckRootFolder();
        if (folder == null) return null;
        var name = asset_name ?? "";
        bool plain = name.Length > 0 && name.Trim() == name && name != "." && name != ".."
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0;
        var path = plain ? Path.GetFullPath(Path.Combine(folder, name + ".png")) : null;
        if (path == null || !path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"{SceneObject.Scene?.Path}: '{SceneObject.Path}': asset name '{name}' is not a plain file name; nothing is read or written.", this);
            return null;
        }
        return path;
    }

    /// <summary>The picture read from its file; none when the file is missing or is no PNG.</summary>
    public byte[]? LoadRTFromFile()
    {
        if (!DevTools.Allowed()) return null;
        var path = AssetPath();
        if (path == null) return null;
        Log.Info("trying to load " + asset_name + " from: " + path, this);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException ex) { Log.Warning($"'{path}' could not be read: {ex.Message}", this); return null; }
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
        {
            Log.Warning($"'{path}' is not a PNG file; it is left alone.", this);
            return null;
        }
        rt = bytes;
        return bytes;
    }

    public void SaveRTToFile()
    {
        if (!DevTools.Allowed()) return;
        var path = AssetPath();
        if (path == null) return;
        if (rt == null || rt.Length == 0)
        {
            Log.Warning($"'{SceneObject.Path}': there is no picture to save.", this);
            return;
        }
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, rt);
        File.Move(temp, path, overwrite: true);
        Log.Info("saved to: " + path, this);
    }

    protected override void OnFirstFrame() => LoadRTFromFile();

    protected override void OnFrame()
    {
        if (DevTools.Allowed() && DevTools.Keys.WasPressedThisFrame(Key.L)) LoadRTFromFile();
    }
}
