/*
 * Tests the colour-adjust effect without a graphics device by recording the draws it asks for.
 * Source and destination share one RecordingBlitter, so ApplyEffect leaves entries that show the
 * images, the shader name and the shader values. The scene has one camera with a known shader and
 * one whose shader name does not exist, to cover both the adjusted draw and the plain copy. A
 * switchable shader-support service covers a shader that becomes usable later.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Utils;

namespace Kickabout.Game.Tests.SceneUtils;

/// <summary>The colour-adjust effect as the renderer drives it, with a blitter that records each draw.</summary>
public sealed class ColorAdjustEffectTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly RecordingBlitter _blitter = new();
    private readonly RenderImage _source;
    private readonly RenderImage _destination;

    public ColorAdjustEffectTests()
    {
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Scene", """
                {"objects":[
                  {"name":"Main Camera","components":[{"type":"Camera"},{"type":"ColorAdjustEffect","fields":{"shader":"ColorAdjust"}}]},
                  {"name":"Broken Camera","components":[{"type":"Camera"},{"type":"ColorAdjustEffect","fields":{"shader":"NoSuchShader"}}]}
                ]}
                """),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        _host.LoadScene("Scene");
        _host.Runtime.MakeCurrent();
        _source = new RenderImage(64, 32, _blitter);
        _destination = new RenderImage(64, 32, _blitter);
    }

    public void Dispose() => _host.Dispose();

    private ColorAdjustEffect Effect(string camera) => _host.Find(camera)!.GetComponent<ColorAdjustEffect>()!;

    [Fact]
    public void ConstructionValues_PassOneForEveryShaderValue()
    {
        // No field is set beforehand, so the draw carries the effect's initial values, and 1
        // leaves the image unchanged.
        Effect("Main Camera").ApplyEffect(_source, _destination);

        var draw = Assert.Single(_blitter.Draws);
        Assert.Same(_source, draw.Source);
        Assert.Same(_destination, draw.Destination);
        Assert.Equal("ColorAdjust", draw.Shader);
        Assert.Equal(1f, draw.Floats[ColorAdjustEffect.BrightnessProperty]);
        Assert.Equal(1f, draw.Floats[ColorAdjustEffect.ContrastProperty]);
        Assert.Equal(1f, draw.Floats[ColorAdjustEffect.SaturationProperty]);
    }

    [Fact]
    public void ChangedValues_ReachTheVeryNextDraw_ThroughTheSameMaterial()
    {
        var effect = Effect("Main Camera");
        effect.ApplyEffect(_source, _destination);
        // Kept for comparison at the end: new values must be written into the existing material,
        // not into a new one per draw.
        var material = effect._Material;

        effect.brightness = 2.5f;
        effect.saturation = 0f;
        effect.contrast = 0.25f;
        effect.ApplyEffect(_source, _destination);

        // The last record belongs to the second call; the first still holds the values of 1.
        var draw = _blitter.Draws[^1];
        Assert.Equal(2.5f, draw.Floats[ColorAdjustEffect.BrightnessProperty]);
        Assert.Equal(0f, draw.Floats[ColorAdjustEffect.SaturationProperty]);
        Assert.Equal(0.25f, draw.Floats[ColorAdjustEffect.ContrastProperty]);
        Assert.Same(material, effect._Material);
    }

    /// <summary>
    /// In the rows that expect false, one value is moved away from 1 while the other two stay, so
    /// each property is shown to matter by itself.
    /// </summary>
    [Theory]
    [InlineData("Main Camera", 1f, 1f, 1f, true)]
    [InlineData("Main Camera", 1.2f, 1f, 1f, false)]
    [InlineData("Main Camera", 1f, 0.5f, 1f, false)]
    [InlineData("Main Camera", 1f, 1f, 0f, false)]
    [InlineData("Broken Camera", 2f, 0f, 3f, true)] // no shader: a plain copy, whatever the values
    public void IsIdentity_OnlyWhileTheImageWouldPassUnchanged(string camera, float brightness, float contrast, float saturation, bool identity)
    {
        var effect = Effect(camera);
        effect.brightness = brightness;
        effect.contrast = contrast;
        effect.saturation = saturation;

        Assert.Equal(identity, effect.IsIdentity);
    }

    [Fact]
    public void MissingShader_CopiesTheImageUnchanged()
    {
        var effect = Effect("Broken Camera");

        effect.ApplyEffect(_source, _destination);

        Assert.Null(effect._Material);
        // The copy must still be drawn, since otherwise the destination would never receive the
        // image.
        var draw = Assert.Single(_blitter.Draws);
        Assert.Null(draw.Shader);
        Assert.Same(_destination, draw.Destination);
    }

    [Fact]
    public void UnsupportedShader_CopiesUntilTheShaderRuns_ThenTheMaterialIsMade()
    {
        var support = new SwitchableSupport();
        // The service is set before the first ApplyEffect, because the effect makes its material
        // on demand and asks for support at that point.
        _host.Runtime.SetService<IShaderSupport>(support);
        var effect = Effect("Main Camera");

        effect.ApplyEffect(_source, _destination);
        Assert.Null(_blitter.Draws[^1].Shader);

        support.Supported = true;
        // The same effect instance is used again, so an earlier refusal must not be remembered;
        // support is asked for anew.
        effect.ApplyEffect(_source, _destination);
        Assert.Equal("ColorAdjust", _blitter.Draws[^1].Shader);
        Assert.NotNull(effect._Material);
    }

    [Fact]
    public void Effect_WithoutACamera_SaysSoInTheLog()
    {
        var obj = _host.Runtime.CreateObject("No Camera");
        obj.AddComponent<ColorAdjustEffect>();

        // No frame has run, so the message comes while the component is being added. The total of
        // 1 also shows that loading Broken Camera logged no error.
        Assert.Equal(1, _host.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// A null Shader stands for a draw without a material, meaning a plain copy.
    /// </summary>
    private sealed record Draw(RenderImage Source, RenderImage Destination, string? Shader, Dictionary<string, float> Floats);

    private sealed class RecordingBlitter : IImageBlitter
    {
        public readonly List<Draw> Draws = new();

        /// <summary>
        /// The values are copied because the effect reuses its material; keeping a reference would
        /// let later changes rewrite earlier records.
        /// </summary>
        public void Blit(RenderImage source, RenderImage destination, Material? material) =>
            Draws.Add(new Draw(source, destination, material?.Shader.Name, material is null ? new() : new Dictionary<string, float>(material.Floats)));
    }

    private sealed class SwitchableSupport : IShaderSupport
    {
        /// <summary>
        /// Starts as false, so a test begins with the shader refused and switches it on itself.
        /// </summary>
        public bool Supported;

        public bool IsSupported(Shader shader) => Supported;
    }
}
