/*
 * Checks that render and audio components authored as scene JSON load and behave as expected with
 * no window or sound device. A test hands object JSON to Load, which wraps it in a scene, loads
 * that scene into a new HeadlessHost and runs one frame; the test then finds objects by name and
 * reads or changes their components. Frames run only when a test steps its host, so values read
 * between steps must follow from the property changes alone. Tests that get a host back dispose it
 * with using.
 */
using System.Numerics;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Engine.Tests.Rendering;

public class RenderComponentTests
{
    /// <summary>
    /// Takes one or more object literals separated by commas. With three dollar signs only triple
    /// braces insert a value, so the single braces of the JSON stay plain text. Load errors are not
    /// caught here, which the bad-content test relies on.
    /// </summary>
    private static HeadlessHost Load(string objects)
    {
        var content = new MemoryContentSource()
            .AddScene("S", $$$"""{"objects": [{{{objects}}}]}""")
            .AddConfig("Grass", """{"type": "Material", "fields": {"shader": "Lit", "color": "#4CAF50", "floats": {"_Glossiness": 0.25}}}""");
        var host = new HeadlessHost(new GameRuntimeOptions { Content = content, LogToStandardError = false, Seed = 1 });
        host.LoadScene("S");
        host.Step();
        return host;
    }

    /// <summary>
    /// A material can be authored as a config name, a colour string or an inline object, and a mesh
    /// as a built-in name or as explicit arrays; the three objects cover these forms between them.
    /// </summary>
    [Fact]
    public void AuthoredMeshAndMaterials_LoadFromJson_InEveryForm()
    {
        using var host = Load("""
            {"name": "Ground", "components": [{"type": "MeshFilter", "fields": {"mesh": "Plane"}}, {"type": "MeshRenderer", "fields": {"material": "Grass"}}]},
            {"name": "Ramp", "components": [
              {"type": "MeshFilter", "fields": {"mesh": {"vertices": [[0,0,0], [0,1,1], [1,0,0]], "uv": [[0,0], [0,1], [1,0]], "uv2": [[0,0], [0,1], [1,0]], "triangles": [0, 1, 2]}}},
              {"type": "MeshRenderer", "fields": {"material": "#FF0000"}}]},
            {"name": "Sign", "components": [{"type": "MeshFilter", "fields": {"mesh": "Plane"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": [0, 0, 1], "texture": "stripes"}}}]}
            """);
        var ground = host.Find("Ground")!.GetComponent<MeshRenderer>()!;
        var ramp = host.Find("Ramp")!;
        var sign = host.Find("Sign")!.GetComponent<MeshRenderer>()!;

        Assert.Equal(0.25f, ground.SharedMaterial!.GetFloat("_Glossiness"));
        Assert.Same(ground.Filter!.SharedMesh, host.Find("Sign")!.GetComponent<MeshFilter>()!.SharedMesh); // built-in shapes are shared
        Assert.Equal(new Color(1, 0, 0), ramp.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // The ramp's mesh authors no normals, so loading has to supply them, one for each of its 3
        // vertices.
        Assert.Equal(3, ramp.GetComponent<MeshFilter>()!.SharedMesh!.Normals.Length);
        Assert.Same(Shader.Unlit, sign.SharedMaterial!.Shader);
        // A bare texture name turns into a path: stripes gives textures/stripes.png.
        Assert.Equal("textures/stripes.png", sign.SharedMaterial.Texture!.File);
        Assert.Equal(3, RenderRegistry.Of(host.Runtime).MeshRenderers.Count);
    }

    /// <summary>
    /// Both renderers name the Grass material. Going through Material gives A a copy that also
    /// becomes its SharedMaterial, so writes made through A must not reach B.
    /// </summary>
    [Fact]
    public void RendererMaterial_IsItsOwnCopy_SoTheSharedAssetStays()
    {
        using var host = Load("""
            {"name": "A", "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}}, {"type": "MeshRenderer", "fields": {"material": "Grass"}}]},
            {"name": "B", "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}}, {"type": "MeshRenderer", "fields": {"material": "Grass"}}]}
            """);
        var a = host.Find("A")!.GetComponent<MeshRenderer>()!;
        var b = host.Find("B")!.GetComponent<MeshRenderer>()!;

        a.Material.Color = Color.Red;
        a.Material.SetFloat("_Glossiness", 1f);

        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(Color.Red, a.Material.Color);
        // B still reads the 0.25 of the Grass config although A was set to 1.
        Assert.Equal(0.25f, b.SharedMaterial!.GetFloat("_Glossiness"));
        Assert.NotEqual(Color.Red, b.SharedMaterial.Color);
    }

    /// <summary>
    /// Each row breaks one thing. With a single vertex only index 0 is valid, so triangle 0, 0, 1
    /// fails on its last index. An empty uv list is a count mismatch, not the same as leaving uv
    /// out.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "MeshFilter", "fields": {"mesh": "Teapot"}}""", "'Teapot' is not a built-in mesh")]
    [InlineData("""{"type": "MeshFilter", "fields": {"mesh": {"vertices": [[0,0,0]], "triangles": [0, 0, 1]}}}""", "triangle index 1 is outside the 1 vertices")]
    [InlineData("""{"type": "MeshFilter", "fields": {"mesh": {"vertices": [[0,0,0]], "uv": [], "triangles": []}}}""", "1 vertices but 0 uv")]
    [InlineData("""{"type": "MeshRenderer", "fields": {"material": "Nothing"}}""", "no material named 'Nothing'")]
    public void BadMeshOrMaterial_FailsToLoad_NamingTheField(string component, string expected)
    {
        // Any exception type will do; what is fixed is that the message names the object and gives
        // the reason.
        var error = Assert.ThrowsAny<Exception>(() => Load($$$"""{"name": "X", "components": [{{{component}}}]}"""));

        Assert.Contains("object 'X'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Points are added by distance and dropped by age. Two moves of 0.3 make 0.6, past the 0.5
    /// minimum, so the 15 frames of lifetime hold 7 or 8 points. The loop runs twice that long: a
    /// trail that kept its old points would have about 15 and fall outside the range.
    /// </summary>
    [Fact]
    public void Trail_RecordsMovement_DropsOldPoints_AndStopsWhenNotEmitting()
    {
        using var host = Load("""{"name": "Ball", "components": [{"type": "TrailRenderer", "fields": {"time": 0.25, "minPointDistance": 0.5}}]}""");
        var ball = host.Find("Ball")!;
        var trail = ball.GetComponent<TrailRenderer>()!;

        for (int i = 0; i < 30; i++)
        {
            ball.Transform.Position += new Vector3(0.3f, 0, 0); // 0.3 per frame: every other frame makes a point
            host.Step();
        }
        int moving = trail.PointCount;
        // Ageing goes on while emitting is off, and 20 frames outlast the 15 that a point lives,
        // so the count must reach zero.
        trail.Emitting = false;
        host.Step(20);

        Assert.InRange(moving, 6, 9); // 0.25 s is 15 frames
        Assert.Equal(0, trail.PointCount);
        Assert.True(trail.WidthAt(0f) > trail.WidthAt(1f));
    }

    [Fact]
    public void BlobShadow_FadesWithHeight()
    {
        // The expected value fits a linear fade over fadeHeight: 0.4 * (1 - 0.5 / 2) = 0.3.
        using var host = Load("""{"name": "Ball", "position": [0, 0.5, 0], "components": [{"type": "BlobShadow", "fields": {"opacity": 0.4, "fadeHeight": 2}}]}""");
        var shadow = host.Find("Ball")!.GetComponent<BlobShadow>()!;
        float low = shadow.CurrentOpacity;
        // At height 3 the same formula would give -0.2, so the result has to stop at zero. No
        // frame is stepped, so the opacity must follow the transform when it is read.
        shadow.Transform.Position = new Vector3(0, 3, 0);

        Assert.Equal(0.3f, low, 4);
        Assert.Equal(0f, shadow.CurrentOpacity);
    }

    [Fact]
    public void SceneLight_IsTheLoadedScenesOwn_OverTheOneKeptAcrossLoads_AndFallsBackWhenItGoesOut()
    {
        // The session's light is enabled first and survives loads; the pitch brings its own.
        using var host = Load("""{"name": "Session Sun", "components": [{"type": "Light"}]}, {"name": "Pitch Sun", "components": [{"type": "Light"}]}""");
        var session = host.Find("Session Sun")!;
        var pitch = host.Find("Pitch Sun")!;
        // Until this mark, both lights are plain members of the same loaded scene; it is what
        // makes the pitch light take precedence.
        session.MarkSurviveSceneLoads();
        var registry = RenderRegistry.Of(host.Runtime);

        Assert.Same(pitch.GetComponent<Light>(), registry.SceneLight);
        // A light can go out with its object or through its own Enabled flag. The registry must
        // notice both without a frame in between, and gives null once no light is left.
        pitch.SetActive(false);
        Assert.Same(session.GetComponent<Light>(), registry.SceneLight);
        session.GetComponent<Light>()!.Enabled = false;
        Assert.Null(registry.SceneLight);
    }

    [Fact]
    public void AudioSource_WithoutSoundDevice_PlaysSilently()
    {
        using var host = Load("""{"name": "Ball", "components": [{"type": "AudioSource", "fields": {"clip": "kick", "playOnEnable": true}}]}""");
        var source = host.Find("Ball")!.GetComponent<AudioSource>()!;

        source.Play();
        source.PlayOnce(new SoundClip("sounds/kick.wav"));

        // Requests count even though nothing sounds: one from playOnEnable during Load, one from
        // Play and one from PlayOnce.
        Assert.Equal(3, source.PlayCount);
        Assert.False(source.IsPlaying);
        Assert.Equal("sounds/kick.wav", source.Clip!.File);
    }
}
