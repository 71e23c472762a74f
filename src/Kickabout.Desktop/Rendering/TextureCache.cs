/*
 * Maps each file name to a texture on the GPU, reading the image the first time TryGet is asked
 * for that name and answering from a dictionary after that. Failures are stored too, so a bad file
 * costs one disk read and one warning. The cache owns its textures: callers draw with them but
 * must not unload them, and Dispose frees them together.
 */
using Kickabout.Engine.Diagnostics;
using Raylib_cs;

namespace Kickabout.Desktop.Rendering;

/// <summary>Image files under the content folder, loaded once as bilinear-filtered textures.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _root;
    private readonly GameLog _log;
    private readonly Dictionary<string, (Texture2D Texture, bool Found)> _textures = new(StringComparer.Ordinal);

    public TextureCache(string root, GameLog log)
    {
        _root = root;
        _log = log;
    }

    /// <summary>The texture of a content-relative path; false (and a warning, once) when the file is missing or unreadable.</summary>
    public bool TryGet(string file, out Texture2D texture)
    {
        if (!_textures.TryGetValue(file, out var entry))
        {
            entry = Load(file);
            _textures[file] = entry;
        }
        texture = entry.Texture;
        return entry.Found;
    }

    private (Texture2D, bool) Load(string file)
    {
        // Relative segments are resolved before the path is compared with the root.
        var full = Path.GetFullPath(Path.Combine(_root, file));
        if (!full.StartsWith(Path.GetFullPath(_root), StringComparison.Ordinal) || !File.Exists(full))
        {
            _log.Warning($"Image 'content/{file}' not found; drawing a plain colour instead.");
            return (default, false);
        }
        var image = Raylib.LoadImage(full);
        // An image that did not decode becomes a default texture, so the validity test below
        // catches a failed read and a failed upload alike.
        var texture = Raylib.IsImageValid(image) ? Mipmaps.Upload(ref image) : default;
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            _log.Warning($"Image 'content/{file}' could not be read; drawing a plain colour instead.");
            return (default, false);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return (texture, true);
    }

    public void Dispose()
    {
        foreach (var (texture, found) in _textures.Values)
            if (found) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
