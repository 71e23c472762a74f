/*
 * Draws small scenes in a real 540x960 window and checks the colours of single pixels in the
 * captured frame. Apart from the test without a display, a test opens a WindowTestScene from JSON
 * objects, takes a capture, and asserts inside Explain, so that a failure names the saved PNG. For
 * 3D objects the pixel to check comes from Camera.WorldToScreen, which counts y upwards, while
 * image rows count down from the top; hence the repeated 960 - y. The UI tests instead search the
 * image for dark pixels and compare them with the rectangle the layout should give.
 */
using System.Numerics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Desktop.Tests.Window;

public class WindowRenderingTests
{
    /// <summary>
    /// Loose limits, because lighting changes the colour: a #E01010 surface starts at red 224 and
    /// still passes when shaded down to 151. Unlit surfaces are compared exactly through Rgb
    /// instead.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 90 && p.B < 90;

    /// <summary>
    /// Accepts 246 to 255 in each channel and ignores alpha.
    /// </summary>
    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 245 && p.G > 245 && p.B > 245;

    [Fact]
    public void ObjectAtPlusX_IsDrawnOnTheRightHalf_AndMinusXOnTheLeft()
    {
        // Open puts this text inside a JSON array, so the camera and the objects after it need the
        // comma between them. The Unlit shader keeps the authored colours, which lets the checks
        // below ask for exact values.
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + """
            {"name": "Red", "position": [1.5, 1, 0], "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": "#FF0000"}}}]},
            {"name": "Blue", "position": [-1.5, 1, 0], "components": [{"type": "MeshFilter", "fields": {"mesh": "Sphere"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": "#0000FF"}}}]}
            """);

        var camera = scene.Find("Camera").GetComponent<Camera>()!;
        var red = camera.WorldToScreen(new Vector3(1.5f, 1, 0));
        var blue = camera.WorldToScreen(new Vector3(-1.5f, 1, 0));

        var image = scene.Capture();

        scene.Explain(() =>
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            // Checks the projection by itself first. If projection and drawing were mirrored in
            // the same way, the pixel checks below would still agree with each other; only the
            // sides, measured against the middle column 270, would show it.
            Assert.True(red.X > 300 && blue.X < 240, $"the camera's own maths: red at {red.X}, blue at {blue.X}");
            // A point 300 pixels up from the bottom lies in row 960 - 300 = 660.
            Assert.Equal((255, 0, 0), Rgb(image[(int)red.X, 960 - (int)red.Y]));
            Assert.Equal((0, 0, 255), Rgb(image[(int)blue.X, 960 - (int)blue.Y]));
            Assert.True(IsWhite(image[270, 480]), $"between them: {image[270, 480]}");
        });
    }

    [Fact]
    public void MeshCentredOutOfView_ButReachingIntoIt_IsStillDrawn_AndNothingBehindTheCamera()
    {
        // The renderer skips meshes wholly outside the view; one that only pokes in must not go.
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + """
            {"name": "Wall", "position": [-12, 1, 8], "scale": [20, 1, 1], "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": "#FF0000"}}}]},
            {"name": "Behind", "position": [0, 3, -14], "scale": [50, 50, 0.1], "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": "#0000FF"}}}]}
            """);
        var camera = scene.Find("Camera").GetComponent<Camera>()!;
        // The wall is 20 wide around x = -12, so it reaches from -22 to -2; x = -2.5 is half a
        // unit inside its right end.
        var tip = camera.WorldToScreen(new Vector3(-2.5f, 1, 8));
        // A precondition of the test: with the centre in view, a renderer that culled by centre
        // alone would pass as well.
        Assert.True(camera.WorldToScreen(new Vector3(-12, 1, 8)).X < 0, "the wall's centre is left of the view");

        var image = scene.Capture();

        scene.Explain(() =>
        {
            Assert.Equal((255, 0, 0), Rgb(image[(int)tip.X, 960 - (int)tip.Y]));
            // The blue slab stands at z = -14, two units behind the camera at z = -12, and is
            // large enough to cover the view if it were projected through the camera. Column 400
            // is right of the middle, clear of the red wall on the left.
            Assert.True(IsWhite(image[400, 480]), $"nothing behind the camera shows: {image[400, 480]}");
        });
    }

    [Fact]
    public void ContentShaderThatDeclaresTheLight_IsLitByTheScenesLight()
    {
        // The Tiles shader shades like the built-in lit one; the renderer hands it the light too.
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + """
            {"name": "Sun", "rotation": [90, 0, 0], "components": [{"type": "Light", "fields": {"color": "#000000", "intensity": 0, "ambientColor": "#FFFFFF"}}]},
            {"name": "Slab", "position": [0, 1, 2], "scale": [3, 3, 0.2], "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Tiles", "color": "#40C040",
                "floats": {"_TileU": 0, "_TileV": 100, "_Shade": 1, "_Variation": 0, "_Grout": 0, "_RowOffset": 0}}}}]}
            """);
        var camera = scene.Find("Camera").GetComponent<Camera>()!;
        // The slab is 0.2 thick around z = 2, so the face towards the camera is at z = 1.9.
        var centre = camera.WorldToScreen(new Vector3(0, 1, 1.9f));
        var light = scene.Find("Sun").GetComponent<Light>()!;

        var bright = scene.Capture()[(int)centre.X, 960 - (int)centre.Y];
        // The light's own colour is black with intensity 0, which leaves the ambient colour as the
        // only light. Nothing else changes between the two captures, so a shader that did not
        // receive the light would give the same pixel twice and fail the second check.
        light.AmbientColor = new Kickabout.Engine.Mathematics.Color(0.25f, 0.25f, 0.25f);
        var dim = scene.Capture()[(int)centre.X, 960 - (int)centre.Y];

        scene.Explain(() =>
        {
            Assert.InRange((int)bright.G, 0xC0 - 3, 0xC0 + 3);
            // A quarter of the slab's #40C040: green 192 * 0.25 = 48, or 0x30, and red and blue 64
            // * 0.25 = 16, or 0x10, just under the 0x14 limit.
            Assert.InRange((int)dim.G, 0x30 - 4, 0x30 + 4);
            Assert.True(dim.R < 0x14 && dim.B < 0x14, $"dim: {dim}");
        });
    }

    /// <summary>
    /// Green is the channel that tells the cases apart, since red is 255 in both the cube and the
    /// background. Alpha 0x80 is 128/255, so about half of the white shows through: 255 * (1 -
    /// 0.502) is about 127, within the 3 allowed around 128.
    /// </summary>
    [Theory]
    [InlineData(false, 255, 0)]  // not transparent: drawn opaque, whatever its colour's alpha
    [InlineData(true, 255, 128)] // transparent: half over the white background
    public void HalfClearColour_IsOpaque_UnlessTheMaterialIsTransparent(bool transparent, int red, int green)
    {
        // Four dollar signs are needed because three literal closing braces follow the inserted
        // value. The value is spelled out in lower case, as JSON wants; a C# bool would print as
        // True or False.
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + $$$$"""
            {"name": "Cube", "position": [0, 1, 2], "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": "#FF000080", "transparent": {{{{(transparent ? "true" : "false")}}}}}}}]}
            """);
        var centre = scene.Find("Camera").GetComponent<Camera>()!.WorldToScreen(new Vector3(0, 1, 2));

        var image = scene.Capture();

        scene.Explain(() =>
        {
            var p = image[(int)centre.X, 960 - (int)centre.Y];
            Assert.InRange(p.R, red - 3, red);
            Assert.InRange((int)p.G, green - 3, green + 3);
        });
    }

    [Fact]
    public void LitRedCube_IsRedWhereTheCameraSeesIt_AndSkyElsewhere()
    {
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + """
            {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light"}]},
            {"name": "Cube", "position": [0, 1, 2], "rotation": [0, 30, 0], "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}},
              {"type": "MeshRenderer", "fields": {"material": "#E01010"}}]},
            {"name": "Ground", "components": [{"type": "MeshFilter", "fields": {"mesh": "Plane"}}, {"type": "MeshRenderer", "fields": {"material": "#20A020"}}]}
            """);
        var camera = scene.Find("Camera").GetComponent<Camera>()!;
        var centre = camera.WorldToScreen(new Vector3(0, 1, 2));
        // A ground point to the right of the cube and nearer the camera, so the cube cannot cover
        // it.
        var ground = camera.WorldToScreen(new Vector3(3, 0, -2));

        var image = scene.Capture();

        scene.Explain(() =>
        {
            var cube = image[(int)centre.X, 960 - (int)centre.Y];
            Assert.True(IsRed(cube), $"cube centre at ({centre.X:0}, {960 - centre.Y:0}) is {cube}");
            var grass = image[(int)ground.X, 960 - (int)ground.Y];
            Assert.True(grass.G > 120 && grass.R < 100, $"the ground seen from above is drawn: {grass}");
            Assert.True(IsWhite(image[270, 20]), $"sky at the top: {image[270, 20]}");
        });
    }

    [Fact]
    public void UiTextLabel_IsDrawnInsideItsRectangle()
    {
        // There is no camera here, so the stretched white image supplies the background and dark
        // pixels can only come from the text. The label's position counts from the middle of the
        // canvas: its centre is (270, 480 + 200) = (270, 680).
        using var scene = WindowTestScene.Open("""
            {"name": "Canvas", "components": [{"type": "Canvas", "fields": {"referenceResolution": [540, 960]}}], "children": [
              {"name": "Back", "components": [{"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}},
                 {"type": "UiImage", "fields": {"color": "#FFFFFF"}}]},
              {"name": "Label", "components": [{"type": "UiRect", "fields": {"position": [0, 200], "size": [400, 100]}},
                 {"type": "UiText", "fields": {"text": "HELLO", "fontSize": 60, "color": "#000000"}}]}]}
            """);

        var image = scene.Capture();

        scene.Explain(() =>
        {
            // The label's rectangle: x 70..470, UI y 630..730, so rows 230..330 from the top.
            int inside = 0, outside = 0;
            // Every second pixel both ways is enough: the label's 400x100 area still gives 200 *
            // 50 = 10,000 samples, of which more than 300 must be dark.
            for (int y = 0; y < 960; y += 2)
                for (int x = 0; x < 540; x += 2)
                {
                    // Pale pixels on the smoothed edges of letters count as background.
                    if (image[x, y].R >= 100) continue;
                    if (x is >= 70 and < 470 && y is >= 230 and < 330) inside++;
                    else outside++;
                }
            Assert.True(inside > 300, $"dark text pixels in the label: {inside}");
            // Also catches a vertical flip, which would put the text in rows 630 to 730.
            Assert.Equal(0, outside);
        });
    }

    [Theory]
    [InlineData("TopLeft")]
    [InlineData("BottomRight")]
    public void UiText_WrapsToItsWidth_AndSitsWhereItsAlignmentSays(string alignment)
    {
        // A 300x400 pixel box centred on the screen: x 120..420, rows 280..680 from the top.
        using var scene = WindowTestScene.Open($$$"""
            {"name": "Canvas", "components": [{"type": "Canvas", "fields": {"referenceResolution": [540, 960]}}], "children": [
              {"name": "Back", "components": [{"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}}, {"type": "UiImage"}]},
              {"name": "Label", "components": [{"type": "UiRect", "fields": {"size": [300, 400]}},
                 {"type": "UiText", "fields": {"text": "one two three four five six", "fontSize": 40, "color": "#000000", "alignment": "{{{alignment}}}"}}]}]}
            """);

        var image = scene.Capture();

        scene.Explain(() =>
        {
            // The limits start reversed so that the first dark pixel sets all four. If no text is
            // drawn, minX stays 540 and the first range check fails.
            int minX = 540, maxX = 0, minY = 960, maxY = 0;
            for (int y = 0; y < 960; y++)
                for (int x = 0; x < 540; x++)
                {
                    if (image[x, y].R >= 100) continue;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            Assert.InRange(minX, 120, 420);
            Assert.InRange(maxX, 120, 420);
            Assert.True(maxY - minY > 55, $"more than one 40-pixel line: the text spans {maxY - minY} rows");
            // Only the two edges at the aligned corner are pinned down; the opposite ones depend
            // on where the lines break. The vertical slack is wider, as a line has room above and
            // below its letters.
            if (alignment == "TopLeft")
            {
                Assert.InRange(minX, 120, 130);
                Assert.InRange(minY, 280, 300);
            }
            else
            {
                Assert.InRange(maxX, 405, 420);
                Assert.InRange(maxY, 650, 680);
            }
        });
    }

    /// <summary>
    /// The two failing shaders run with factor 0 on purpose: if the effect were applied after all,
    /// the image would be black and not the expected copy. MultiplyEffect makes the copy by passing
    /// no material to Blit when the shader is not supported.
    /// </summary>
    [Theory]
    [InlineData("TestMultiply", 0f, true)]    // the pass multiplies by zero
    [InlineData("TestMultiply", 1f, false)]   // by one: unchanged
    [InlineData("NoSuchShader", 0f, false)]   // missing shader: a plain copy
    [InlineData("TestBroken", 0f, false)]     // does not compile: a plain copy
    public void PostPass_DrawsTheCameraImageThroughTheMaterial_OrCopiesIt(string shader, float factor, bool black)
    {
        // The camera is written out here, not taken from WindowTestScene.Camera, because the
        // effect must sit on the camera's own object. The shader files are added before the window
        // host is created.
        using var scene = WindowTestScene.Open($$$"""
            {"name": "Camera", "position": [0, 3, -12], "rotation": [9.4623, 0, 0],
             "components": [{"type": "Camera", "fields": {"clearColor": "#FFFFFF"}}, {"type": "MultiplyEffect", "fields": {"shader": "{{{shader}}}", "factor": {{{factor}}} }}]},
            {"name": "Red", "position": [1.5, 1, 0], "components": [{"type": "MeshFilter", "fields": {"mesh": "Cube"}},
              {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": "#FF0000"} } }]}
            """, content => content
                .Add("shaders/TestMultiply.fs", """
                    #version 330
                    in vec2 fragTexCoord;
                    uniform sampler2D texture0;
                    uniform float _Factor;
                    out vec4 finalColor;
                    void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.rgb * _Factor, 1.0); }
                    """)
                .Add("shaders/TestBroken.fs", "#version 330\nthis is not glsl"));

        var image = scene.Capture();

        scene.Explain(() =>
        {
            if (black)
            {
                Assert.Equal((0, 0, 0), Rgb(image[270, 100]));
                Assert.Equal((0, 0, 0), Rgb(image[RedX(scene), 480]));
            }
            else
            {
                Assert.True(IsWhite(image[270, 100]), $"background {image[270, 100]}");
                Assert.Equal((255, 0, 0), Rgb(image[RedX(scene), 960 - RedY(scene)])); // upright: the cube is where it is without the pass
            }
        });
    }

    [Fact]
    public void BlobShadowAndTrail_DarkenAndLightenTheGround()
    {
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + """
            {"name": "Ground", "components": [{"type": "MeshFilter", "fields": {"mesh": "Plane"}}, {"type": "MeshRenderer", "fields": {"material": {"shader": "Unlit", "color": "#808080"}}}]},
            {"name": "Ball", "position": [-2, 1.5, 0], "components": [{"type": "BlobShadow", "fields": {"radius": 1, "opacity": 0.6}},
               {"type": "TrailRenderer", "fields": {"startWidth": 0.6, "endWidth": 0.6, "startColor": "#FFFFFF", "endColor": "#FFFFFF", "time": 5}}]}
            """);
        var ball = scene.Find("Ball");
        var camera = scene.Find("Camera").GetComponent<Camera>()!;
        // Moves the ball from x = -2 to x = 0 in 21 frames, since the trail needs rendered steps
        // to grow along. At 1/60 s a frame that is 0.35 s, well inside the trail's 5 s, so its
        // oldest part is still there at the capture.
        for (int i = 0; i <= 20; i++)
        {
            ball.Transform.Position = new Vector3(-2 + i * 0.1f, 1.5f, 0);
            scene.Host.RunFrame();
        }

        var image = scene.Capture();

        scene.Explain(() =>
        {
            // The ground point below the ball's final place. The unshaded ground is #808080, 128
            // in each channel, so a value under 110 needs the shadow.
            var under = camera.WorldToScreen(new Vector3(0, 0, 0));
            var shade = image[(int)under.X, 960 - (int)under.Y];
            Assert.True(shade.R < 110, $"the shadow darkens the grey ground: {shade}");
            // Halfway along the path at the ball's height, one unit behind where it stopped.
            var streak = camera.WorldToScreen(new Vector3(-1, 1.5f, 0));
            var light = image[(int)streak.X, 960 - (int)streak.Y];
            Assert.True(light.R > 200, $"the trail is drawn behind the ball: {light}");
        });
    }

    [Fact]
    public void NoDisplay_FailsWithWhatToInstall()
    {
        // The variable belongs to the whole process, so it is put back even when an assertion
        // fails; other window tests need it to open their windows.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var error = Assert.Throws<Kickabout.Desktop.Window.WindowOpenException>(() => new Kickabout.Desktop.Window.WindowHost(new Engine.Core.GameRuntimeOptions()));
            Assert.Contains("xvfb", error.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    /// <summary>
    /// The pixel column of the red cube used by the post pass test, cut down to a whole number.
    /// </summary>
    private static int RedX(WindowTestScene scene) => (int)scene.Find("Camera").GetComponent<Camera>()!.WorldToScreen(new Vector3(1.5f, 1, 0)).X;

    /// <summary>
    /// Counted from the bottom, so the caller still subtracts it from 960 to get an image row.
    /// </summary>
    private static int RedY(WindowTestScene scene) => (int)scene.Find("Camera").GetComponent<Camera>()!.WorldToScreen(new Vector3(1.5f, 1, 0)).Y;

    /// <summary>
    /// Drops alpha and widens the bytes to int, so that a pixel compares equal to a tuple of plain
    /// literals.
    /// </summary>
    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
