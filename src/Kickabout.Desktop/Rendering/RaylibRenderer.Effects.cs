/*
 * Runs a camera's post effects as a chain of passes, each reading one image and writing another.
 * RenderCamera calls CollectEffects before drawing, because a non-empty _effects list sends the
 * scene to _sceneTarget instead of the window, and RunEffects after the 3D pass has ended. Blit is
 * the drawing step, and also serves as the fallback copy when an effect throws.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Kickabout.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    // Post effects: each camera's full-screen passes, in the order of its components.

    private void CollectEffects(Camera camera)
    {
        _effects.Clear();
        _components.Clear();
        camera.SceneObject.GetComponents(_components);
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not IPostProcessEffect effect) continue;
            // The pattern matches only a Behaviour that is off, so an effect that is not a
            // Behaviour passes.
            if (_components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (effect.IsIdentity) continue; // perf: a full-screen pass that changes nothing costs up to 2.6 ms on a software renderer
            _effects.Add(effect);
        }
    }

    /// <summary>
    /// Alternates between two targets, since a pass cannot read the texture it writes. With three
    /// effects: scene to effect image, effect image back to scene image, scene image to window.
    /// </summary>
    private void RunEffects()
    {
        _screenImage.Resize(_width, _height);
        var source = _sceneImage;
        for (int i = 0; i < _effects.Count; i++)
        {
            bool last = i == _effects.Count - 1;
            RenderImage destination;
            if (last) destination = _screenImage;
            else
            {
                var target = source == _sceneImage ? _effectTarget : _sceneTarget;
                target.Ensure(_width, _height);
                destination = source == _sceneImage ? _effectImage : _sceneImage;
                destination.Resize(_width, _height);
            }
            try
            {
                _effects[i].ApplyEffect(source, destination);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"Post effect {_effects[i].GetType().Name} failed; showing the image without it: {e}");
                // Without this copy the next pass, or the window, would get no image from the
                // failed step.
                Blit(source, destination, null);
            }
            source = destination;
        }
    }

    public void Blit(RenderImage source, RenderImage destination, EngineMaterial? material)
    {
        if (source.Handle is not RenderTarget from || !from.IsLoaded) return;
        // A destination without a render target, such as _screenImage, means no texture mode is
        // entered.
        var to = destination.Handle as RenderTarget;
        if (to is not null) _draw.BeginTextureMode(to.Texture);
        var slot = material is null ? null : _shaders.Get(material.Shader);
        if (slot is { Valid: true })
        {
            _draw.BeginShaderMode(slot.Shader);
            SetFloats(slot, material!);
        }
        // Render textures are stored upside down: a negative source height turns them upright.
        var texture = from.Texture.Texture;
        _draw.TextureRect(texture, new Rectangle(0, 0, texture.Width, -texture.Height), RlColor.White);
        if (slot is { Valid: true }) _draw.EndShaderMode();
        if (to is not null) _draw.EndTextureMode();
    }
}
