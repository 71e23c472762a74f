using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Raylib_cs;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// Pictures of templates for the palette, drawn by the game's renderer from the templates
/// themselves: each is built once, far from the pitch, and drawn into a texture after the frame
/// that gave it its first-frame step (a hole lays its walls then), then taken away.
/// </summary>
internal sealed class PaletteIcons : IDisposable
{
    public const int Size = 128;
    private static readonly Vector3 Studio = new(0, -300, 0); // below the pitch, out of every view of it

    private readonly Dictionary<string, RenderTexture2D> _icons = new(StringComparer.Ordinal);
    private readonly List<string> _wanted = new();
    private readonly List<(string Template, SceneObject Object)> _built = new();
    private int _builtFrame = -1;

    public Texture2D? Get(string template) => _icons.TryGetValue(template, out var rt) ? rt.Texture : null;

    public void Want(string template)
    {
        if (!_icons.ContainsKey(template) && !_wanted.Contains(template)) _wanted.Add(template);
    }

    /// <summary>Runs after each frame: builds what is wanted, and a frame later draws and removes it.</summary>
    public void AfterFrame(GameRuntime runtime, RaylibRenderer renderer)
    {
        if (_built.Count > 0)
        {
            if (runtime.Time.FrameCount <= _builtFrame) return;
            foreach (var (template, obj) in _built)
            {
                if (obj.IsDestroyed) { _wanted.Add(template); continue; } // the pitch was rebuilt meanwhile
                var target = Raylib.LoadRenderTexture(Size, Size);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                renderer.DrawObjectInto(obj, target);
                _icons[template] = target;
                obj.Transform.Parent?.SceneObject.Destroy();
            }
            _built.Clear();
            return;
        }
        if (_wanted.Count == 0) return;
        for (int i = 0; i < _wanted.Count; i++)
        {
            try
            {
                // Built under a stand of its own, so that what moves itself from where it was
                // made (a moving block) moves there, not on the pitch.
                var stand = runtime.CreateObject("Palette picture");
                stand.Transform.Position = Studio + new Vector3(i * 40f, 0, 0);
                _built.Add((_wanted[i], runtime.Instantiate(_wanted[i], stand.Transform)));
            }
            catch (ContentLoadException e)
            {
                runtime.Log.Warning($"The palette has no picture of '{_wanted[i]}': {e.Message}");
                _icons[_wanted[i]] = default;
            }
        }
        _wanted.Clear();
        _builtFrame = runtime.Time.FrameCount;
    }

    public void Dispose()
    {
        foreach (var rt in _icons.Values)
            if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        _icons.Clear();
    }
}
