/*
 * Turns content-relative image paths into GPU textures and remembers each outcome, success or
 * failure, until disposal. TryGet calls Load only for a path with no entry yet; Dispose unloads
 * what Load uploaded. Both need the window's graphics context.
 */
using Kickabout.Engine.Diagnostics;
using Raylib_cs;

namespace Kickabout.Desktop.Rendering;

/// <summary>Image files under the content folder, loaded once as bilinear-filtered textures.</summary>
internal sealed class TextureCache : IDisposable
{
    // Far above any image the game ships.
    private const long MaxImageBytes = 64 * 1024 * 1024;

    private readonly string _root;
    private readonly GameLog _log;
    /// <summary>
    /// Keys compare by ordinal, so paths differing only in case load separately.
    /// </summary>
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
            // Failures are stored too, so a missing file is not read or warned about again.
            _textures[file] = entry;
        }
        texture = entry.Texture;
        return entry.Found;
    }

    private (Texture2D, bool) Load(string file)
    {
        var data = Platform.ContentManifest.For(_root).Read(file, MaxImageBytes, out var problem);
        if (data is null)
        {
            _log.Warning(Platform.ContentManifest.NotUsed("Image", file, problem, "drawing a plain colour instead"));
            return (default, false);
        }
        // The extension, dot included, picks raylib's decoder: "a/b.png" gives ".png".
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(file), data);
        var texture = Raylib.IsImageValid(image) ? Mipmaps.Upload(ref image) : default;
        Raylib.UnloadImage(image);
        // A failed decode leaves the default texture, so this one test catches both decode and
        // upload failures.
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
        // The cache owns the textures: copies handed out by TryGet are dead after this.
        foreach (var (texture, found) in _textures.Values)
            if (found) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
