/*
 * Checks where UI elements land, in pixels and canvas units, and what is drawn and hit. A test
 * loads a small JSON scene through UiTestScene.Load, which steps the host once, so the first
 * layout is done before anything is asserted. The screen is 540x960 pixels and the canvas 1080
 * units wide, which gives a scale of 0.5. Tests that then change the screen size, a world position
 * or a pointer flag step the host again before reading the result, because the new values are
 * asserted only after another frame.
 */
using System.Numerics;
using Kickabout.Engine.UI;
using static Kickabout.Engine.Tests.UI.UiTestScene;

namespace Kickabout.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The third row, traced: the top-right anchor is pixel (540, 960), the offset (-20, -40) is 10
    /// and 20 pixels, and with the pivot at the element's own top-right corner the centre lies half
    /// its size further in, 50 and 25 pixels, giving (480, 895).
    /// </summary>
    [Theory]
    // anchor (min = max), pivot, position, size (canvas units) -> world centre in pixels on a 540x960 screen
    [InlineData(0f, 0f, 0f, 0f, 100f, 200f, 200f, 100f, 100f, 125f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 270f, 480f)]
    [InlineData(1f, 1f, 1f, 1f, -20f, -40f, 200f, 100f, 540f - 10f - 50f, 960f - 20f - 25f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 150f, 400f, 300f, 270f, 75f + 75f)]
    public void Element_WorldPositionIsScreenPixels_ForAnchorsAndPivot(float ax, float ay, float px, float py, float x, float y, float w, float h, float centreX, float centreY)
    {
        // Three dollar signs make only triple braces insert a value, so the JSON's own closing
        // double braces stay plain text.
        using var ui = Load($$$"""
            {"name": "Box", "components": [{"type": "UiRect", "fields": {"anchorMin": [{{{ax}}}, {{{ay}}}], "anchorMax": [{{{ax}}}, {{{ay}}}],
              "pivot": [{{{px}}}, {{{py}}}], "position": [{{{x}}}, {{{y}}}], "size": [{{{w}}}, {{{h}}}]}}, {"type": "UiImage"}]}
            """);
        var rect = ui.Get<UiRect>("Canvas/Box");
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);

        // Corners 0 and 2 are diagonal opposites, lower left and upper right, so their mean is the
        // centre whatever the pivot, and their difference below is the size with a positive sign.
        var centre = (corners[0] + corners[2]) / 2f;
        Assert.Equal(centreX, centre.X, 3);
        Assert.Equal(centreY, centre.Y, 3);
        Assert.Equal(w / 2f, corners[2].X - corners[0].X, 3); // half a pixel per canvas unit
        Assert.Equal(h / 2f, corners[2].Y - corners[0].Y, 3);
        // The canvas carries the scale itself: 540 pixels over 1080 reference units is 0.5.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), ui.Host.Find("Canvas")!.Transform.LocalScale);
    }

    [Fact]
    public void StretchedElement_FollowsScreenResize_AndCornerElementStaysInItsCorner()
    {
        using var ui = Load("""
            {"name": "Panel", "components": [{"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-40, -40]}}],
             "children": [{"name": "Corner", "components": [{"type": "UiRect", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "size": [100, 100]}}]}]}
            """);
        ui.Host.Input.ScreenSize = new Vector2(1080, 1920); // the scale becomes 1
        ui.Host.Step();

        var panel = ui.Get<UiRect>("Canvas/Panel");
        // With anchors at 0 and 1 the size is added to the parent's: 1080 - 40 by 1920 - 40. The
        // panel is centred, which leaves a margin of 20 on each side.
        Assert.Equal(new Vector2(1040, 1880), panel.Size);
        var corner = ui.Host.Find("Canvas/Panel/Corner")!.Transform;
        // The pivot is the element's top-right corner, so its position is that corner itself: the
        // panel's corner, 20 in from the screen's.
        Assert.Equal(new Vector3(1080 - 20, 1920 - 20, 0), corner.Position);
    }

    /// <summary>
    /// For 1366x768 the canvas is 1080 units wide and 768 / 1366 * 1080, about 607, units high; a
    /// 1920-unit layout fits into that at about 0.316. At 540x1200 the canvas is 2400 units high,
    /// and the scale stops at 1 instead of growing to 1.25.
    /// </summary>
    [Theory]
    // screen size in pixels -> the fitted screen's scale (the canvas scales with the width: 1080 units across)
    [InlineData(540, 960, 1f)]          // the reference shape
    [InlineData(540, 1200, 1f)]         // taller: room to spare, nothing shrinks
    [InlineData(1366, 768, 768f / 1366f * 1080f / 1920f)]
    [InlineData(3840, 2160, 2160f / 3840f * 1080f / 1920f)]
    [InlineData(1280, 1024, 1024f / 1280f * 1080f / 1920f)]
    public void FitToParent_KeepsTheWholeReferenceOnScreen_AndEdgeAnchorsAtTheEdges(int width, int height, float expectedScale)
    {
        using var ui = Load("""
            {"name": "Screen", "components": [{"type": "UiRect"}, {"type": "UiFitToParent", "fields": {"referenceSize": [1080, 1920]}}],
             "children": [
               {"name": "Lowest", "components": [{"type": "UiRect", "fields": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "position": [0, -1850], "size": [1000, 100]}}]},
               {"name": "Corner", "components": [{"type": "UiRect", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "size": [100, 100]}}]}]}
            """);
        ui.Host.Input.ScreenSize = new Vector2(width, height);
        ui.Host.Step();

        Assert.Equal(expectedScale, ui.Get<UiFitToParent>("Canvas/Screen").Scale, 4);
        Span<Vector3> corners = stackalloc Vector3[4];
        // Laid out from the top for a 1920-unit-high screen, the lowest element still shows whole.
        ui.Get<UiRect>("Canvas/Screen/Lowest").WorldCorners(corners);
        // The lowest element's centre is 1850 units below the top and it is 100 high, so it ends
        // at 1900 of the 1920 units. The hundredth of a pixel of slack allows for float rounding.
        foreach (var c in corners)
        {
            Assert.InRange(c.X, -0.01f, width + 0.01f);
            Assert.InRange(c.Y, -0.01f, height + 0.01f);
        }
        // A corner element reaches the screen's corner at any shape.
        ui.Get<UiRect>("Canvas/Screen/Corner").WorldCorners(corners);
        Assert.Equal(width, corners[2].X, 1);
        Assert.Equal(height, corners[2].Y, 1);
    }

    [Fact]
    public void SettingWorldPosition_MovesAnchoredPosition_AndSurvivesTheNextLayout()
    {
        using var ui = Load(Element("Knob", 200, 200, 100, 100, """{"type": "UiImage"}"""));
        var knob = ui.Host.Find("Canvas/Knob")!;

        // Writing the transform has to reach the rect's anchor offset as well, or the next layout
        // would put the knob back at (200, 200) units. At scale 0.5, 300 and 400 pixels become 600
        // and 800 units.
        knob.Transform.Position = new Vector3(300, 400, 0); // pixels
        ui.Host.Step();

        Assert.Equal(new Vector3(300, 400, 0), knob.Transform.Position);
        Assert.Equal(new Vector2(600, 800), knob.GetComponent<UiRect>()!.AnchorOffset); // canvas units
    }

    [Fact]
    public void ChildElements_ArePlaced_BeforeTheirParentsComponentsAreCreated()
    {
        using var ui = Load("""
            {"name": "Joystick", "components": [{"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [400, 400]}}, {"type": "ChildPositionProbe"}],
             "children": [{"name": "Base", "components": [{"type": "UiRect", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "position": [-100, -50]}}]}]}
            """);

        // The probe reads its child's position in OnCreated, so the value is right only if layout
        // ran before that. The parent's pivot is its lower-left corner, so the child's top-right
        // anchor is at (400, 400), and the offset (-100, -50) gives (300, 350) in unscaled canvas
        // units.
        Assert.Equal(new Vector3(300, 350, 0), ui.Get<ChildPositionProbe>("Canvas/Joystick").ChildLocalAtCreation);
        Assert.Equal(new Vector3(300, 350, 0), ui.Host.Find("Canvas/Joystick/Base")!.Transform.LocalPosition);
    }

    [Fact]
    public void AlphaGroup_MultipliesDrawAlpha_AndCanLetPointersThrough()
    {
        using var ui = Load(
            Element("Under", 540, 960, 400, 400, """{"type": "UiButton"}, {"type": "UiImage"}""") + "," +
            Element("Overlay", 540, 960, 1080, 1920, """{"type": "UiAlphaGroup", "fields": {"alpha": 0.5, "blocksPointer": false}}""",
                Element("Shade", 540, 960, 1080, 1920, """{"type": "UiImage", "fields": {"color": [0, 0, 0, 0.8]}}""")));
        var shade = ui.Get<UiImage>("Canvas/Overlay/Shade");
        // The image's own alpha 0.8 times the group's 0.5.
        Assert.Equal(0.4f, shade.DrawColor.A, 4);

        // The point is the middle of the screen, 540 by 960 in canvas units, where the shade lies
        // over the button. The hit falls through to the button's image while the group lets
        // pointers pass, and stops at the shade once it blocks them.
        Assert.Same(ui.Get<UiImage>("Canvas/Under"), UiSystem.Of(ui.Runtime).HitTest(new Vector2(270, 480)));
        ui.Get<UiAlphaGroup>("Canvas/Overlay").BlocksPointer = true;
        ui.Host.Step();
        Assert.Same(shade, UiSystem.Of(ui.Runtime).HitTest(new Vector2(270, 480)));
    }

    [Fact]
    public void DrawList_HasHierarchyOrder_AndSkipsInactiveAndDisabled()
    {
        using var ui = Load(
            Element("A", 100, 100, 10, 10, """{"type": "UiImage"}""", Element("A1", 0, 0, 10, 10, """{"type": "UiText", "fields": {"text": "hi"}}""")) + "," +
            Element("B", 100, 100, 10, 10, """{"type": "UiImage", "enabled": false}""") + "," +
            """{"name": "C", "active": false, "components": [{"type": "UiRect"}, {"type": "UiImage"}]}""" + "," +
            Element("D", 100, 100, 10, 10, """{"type": "UiImage", "fields": {"sprite": "Dot"}}"""));
        var names = new List<string>();
        foreach (var g in UiSystem.Of(ui.Runtime).DrawList) names.Add(g.Name);

        // A child comes straight after its parent and before the parent's next sibling. B drops
        // out because its image is disabled, C because the whole object is inactive.
        Assert.Equal(["A", "A1", "D"], names);
        // The sprite is named in the scene, and "Dot" resolves to the config that Load registers
        // with a circle shape.
        Assert.Equal(SpriteShape.Circle, ui.Get<UiImage>("Canvas/D").Sprite!.Shape);
    }
}
