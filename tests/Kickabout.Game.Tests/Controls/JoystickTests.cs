/*
 * Drives the joystick, its keyboard control and its direction arrow through a headless game, and
 * checks the events raised and where the base and knob end up. Tests that need the joystick call
 * Start, which loads a one-canvas scene from memory, runs two frames and attaches a Recorder; the
 * test then owns the host and disposes of it through a using variable. Input arrives either by
 * direct calls on the joystick, with no frame passing in between, or through the host and its
 * Input, followed by Step. That choice matters, because a swipe depends on whether a frame passed
 * between press and release.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Mathematics;
using Kickabout.Game.Joystick.Scripts;

namespace Kickabout.Game.Tests.Controls;

// The joystick's folder is a namespace named like the type, which hides the type from here;
// the alias names it.
using Joystick = Kickabout.Game.Joystick.Scripts.Joystick;

public class JoystickTests
{
    /// <summary>
    /// Must match the position of "Base" in the scene text. The base is anchored to the corner and
    /// the canvas scale is 1, so canvas units and pointer pixels are the same numbers.
    /// </summary>
    private static readonly Vector2 Rest = new(270, 200);

    // One canvas unit per pixel, a full-screen joystick area with its base at (270, 200).
    private static HeadlessHost Host(string joystickFields = "") => new(new GameRuntimeOptions
    {
        Content = new MemoryContentSource().AddScene("S", $$"""
            { "objects": [ { "name": "Canvas",
              "components": [ { "type": "Canvas", "fields": { "scaleWithScreen": false, "constantScale": 1 } } ],
              "children": [ { "name": "Area",
                "components": [ { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] } },
                                { "type": "UiImage", "fields": { "color": "#00000000" } },
                                { "type": "Joystick", "fields": { "handle": { "ref": "Canvas/Area/Base/Handle" }, "backGround": { "ref": "Canvas/Area/Base" } {{joystickFields}} } },
                                { "type": "JoystickKeys" } ],
                "children": [ { "name": "Base",
                  "components": [ { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "size": [200, 200], "position": [270, 200] } } ],
                  "children": [ { "name": "Handle", "components": [ { "type": "UiRect", "fields": { "size": [80, 80] } } ] },
                                { "name": "Arrow", "components": [ { "type": "UiRect" }, { "type": "DirectionArrow" } ] } ] } ] } ] } ] }
            """),
        Types = GameSetup.RegisterTypes(new ContentTypes()),
        LogToStandardError = false,
    });

    /// <summary>
    /// Keeps the payloads of each event in the order raised, so a test can check the count, the
    /// whole sequence or just the latest value.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<Vector2> Values = new(), Downs = new(), Ups = new(), Swipes = new();

        /// <summary>
        /// Subscribes only once Start has run its two frames, so whatever start-up raises is not
        /// recorded.
        /// </summary>
        public Recorder(Joystick j)
        {
            j.OnValueChanged.AddListener(Values.Add);
            j.OnPointerDown.AddListener(Downs.Add);
            j.OnPointerUp.AddListener(Ups.Add);
            j.OnSwipe.AddListener(Swipes.Add);
        }
    }

    /// <summary>
    /// The text in fields is pasted straight after the last field of the Joystick's JSON, so a
    /// non-empty value must begin with a comma, as in: , "dynamicBg": true. The caller has to
    /// dispose of the returned host.
    /// </summary>
    private static (HeadlessHost Host, Joystick Joystick, Recorder Events) Start(string fields = "")
    {
        var host = Host(fields);
        host.LoadScene("S");
        // Gives the components their first frames before any test acts; the arrow tests expect the
        // arrow to be hidden by now.
        host.Step(2);
        var joystick = host.Find("Canvas/Area")!.GetComponent<Joystick>()!;
        return (host, joystick, new Recorder(joystick));
    }

    /// <summary>
    /// Drops Z so that transform positions compare directly with two-dimensional pointer positions.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Frames pass between press and release, so a swipe is raised even though the finger never
    /// moved; zero distance over that time gives a zero velocity.
    /// </summary>
    [Fact]
    public void ReleaseAtThePressSpot_FramesLater_SwipesWithZeroVelocity()
    {
        var (host, _, events) = Start();
        using var _h = host;

        host.PointerDown(new Vector2(100, 300));
        host.Step(3);
        host.PointerUp(new Vector2(100, 300));
        host.Step(1);

        Assert.Equal(new[] { new Vector2(100, 300) }, events.Downs);
        Assert.Equal(new[] { new Vector2(100, 300) }, events.Ups);
        Assert.Equal(new[] { Vector2.Zero }, events.Swipes);
        Assert.All(events.Values, v => Assert.Equal(Vector2.Zero, v)); // a resting finger gives (0, 0)
        // Assert.All passes on an empty list, so this shows that values really were raised while
        // the finger rested.
        Assert.NotEmpty(events.Values);
    }

    /// <summary>
    /// Calls the joystick directly with no Step between, so no time passes. The release is 40
    /// pixels away to show that it is the missing frame, not a lack of movement, that rules out the
    /// swipe.
    /// </summary>
    [Fact]
    public void ReleaseInThePressFrame_RaisesUpButNoSwipe()
    {
        var (host, joystick, events) = Start();
        using var _h = host;

        joystick.PointerDown(-1, new Vector2(100, 300), null);
        joystick.PointerUp(-1, new Vector2(140, 300));

        Assert.Single(events.Ups);
        Assert.Empty(events.Swipes);
        Assert.False(joystick.IsDraging);
    }

    /// <summary>
    /// The knob can travel 100 units, half the width of the 200-unit base. A pull of 300 therefore
    /// overshoots by 200: a dynamic base follows by that amount, while a fixed one stays and only
    /// the knob is clamped.
    /// </summary>
    [Theory]
    [InlineData(true, 200f)]   // the base is dragged along: the press point moves 200 pixels right
    [InlineData(false, 0f)]    // the base stays
    public void Drag300PixelsRight_KeepsTheKnobOnTheRim(bool dynamicBg, float pressPointMoved)
    {
        var (host, joystick, events) = Start($""", "dynamicBg": {(dynamicBg ? "true" : "false")}""");
        using var _h = host;
        var press = new Vector2(100, 300);

        host.PointerDown(press);
        host.Step(1);
        // Moves in ten steps of 30 pixels with a frame each, so a dynamic base is dragged along
        // gradually; it must still end exactly 300 - 100 = 200 from the press.
        for (int x = 30; x <= 300; x += 30)
        {
            host.PointerMove(press + new Vector2(x, 0));
            host.Step(1);
        }

        Assert.Equal(new Vector2(100, 0), Xy(joystick.handle!.LocalPosition));
        Assert.Equal(press.X + pressPointMoved, joystick.pointerDownPosition.X, 3);
        Assert.Equal(new Vector2(1, 0), events.Values[^1]);
        // While held, the base is centred on the press point, not on its resting place.
        Assert.Equal(press + new Vector2(pressPointMoved, 0), Xy(joystick.backGround!.Position));

        host.PointerUp(press + new Vector2(300, 0));
        host.Step(1);
        // Release sends the base home and centres the knob, whether or not the base was dragged
        // along.
        Assert.Equal(Rest, Xy(joystick.backGround.Position));
        Assert.Equal(Vector2.Zero, Xy(joystick.handle.LocalPosition));
    }

    [Fact]
    public void HorizontalOnly_DropsTheVerticalPart_WithoutRenormalising()
    {
        var (host, joystick, events) = Start(""", "activatedAxis": "Horizontal" """);
        using var _h = host;
        var press = new Vector2(100, 300);

        host.PointerDown(press);
        host.Step(1);
        host.PointerMove(press + new Vector2(30, 40)); // d = 50, dir = (0.6, 0.8)
        host.Step(1);

        // 50 * 0.6 = 30 units for the knob, and 30 / 100 = 0.3 for the value. Renormalising after
        // dropping Y would give 50 and 0.5 instead.
        Assert.Equal(30f, joystick.handle!.LocalPosition.X, 3);
        Assert.Equal(0f, joystick.handle.LocalPosition.Y);
        Assert.Equal(0.3f, events.Values[^1].X, 4);
        Assert.Equal(0f, events.Values[^1].Y);
    }

    [Fact]
    public void Swipe_IsMeasuredFromTheOldestSampleNotOlderThanSwipeTime()
    {
        var (host, _, events) = Start();
        using var _h = host;
        var press = new Vector2(100, 300);

        // One second of steady drag at 600 pixels per second upward, then release.
        host.PointerDown(press);
        host.Step(1);
        for (int i = 1; i <= 60; i++)
        {
            // Ten pixels per frame at 60 frames per second is 600 pixels per second.
            host.PointerMove(press + new Vector2(0, 10 * i));
            host.Step(1);
        }
        // Goes on at the same pace, 10 pixels past the last move at 600. Releasing at 600 would
        // add a frame without movement and lower the measured speed.
        host.PointerUp(press + new Vector2(0, 610));
        host.Step(1);

        var swipe = Assert.Single(events.Swipes);
        Assert.Equal(0f, swipe.X, 3);
        Assert.Equal(600f, swipe.Y, 0);
    }

    /// <summary>
    /// The first accepted pointer owns the stick: pointer 1 can neither take it over nor release
    /// it. Id -1 is still valid, being the one the host's own pointer reports.
    /// </summary>
    [Fact]
    public void SecondPointer_AndIdsBelowMinusOne_AreIgnored()
    {
        var (host, joystick, events) = Start();
        using var _h = host;

        joystick.PointerDown(-2, new Vector2(10, 10), null);
        Assert.False(joystick.IsDraging);
        joystick.PointerDown(0, new Vector2(10, 10), null);
        joystick.PointerDown(1, new Vector2(50, 50), null);
        joystick.PointerUp(1, new Vector2(50, 50));

        Assert.Equal(0, joystick.fingerId);
        Assert.Single(events.Downs);
        Assert.Empty(events.Ups);
    }

    /// <summary>
    /// The press is held for two frames and released 100 pixels away, which would swipe if the
    /// joystick were enabled, so the empty lists are due to disabling alone.
    /// </summary>
    [Fact]
    public void Disabling_ResetsWithoutUpOrSwipe_AndTheLaterReleaseIsIgnored()
    {
        var (host, joystick, events) = Start();
        using var _h = host;
        host.PointerDown(new Vector2(100, 300));
        host.Step(2);

        joystick.Enabled = false;
        host.PointerUp(new Vector2(200, 300));
        host.Step(1);

        Assert.False(joystick.IsDraging);
        Assert.Empty(events.Ups);
        Assert.Empty(events.Swipes);
    }

    /// <summary>
    /// Angles run anticlockwise from the positive X axis, and the length of the vector plays no
    /// part: (1, 1) gives 45 just as a unit vector would.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 1, 90f)]
    [InlineData(0, -1, -90f)]
    [InlineData(-1, 0, -180f)]
    [InlineData(1, 1, 45f)]
    public void Arrow_TurnsTowardTheStick(float x, float y, float degrees)
    {
        var (host, _, _) = Start();
        using var _h = host;
        var arrow = host.Find("Canvas/Area/Base/Arrow")!;
        Assert.False(arrow.ActiveSelf);

        // Called directly, without a press; the call itself must make the hidden arrow visible.
        arrow.GetComponent<DirectionArrow>()!.UpdateDirectionArrow(new Vector2(x, y));

        Assert.True(arrow.ActiveSelf);
        var expected = MathEx.Euler(0, 0, degrees);
        // Compares by the angle between the two rotations, which leaves room for rounding in their
        // components.
        Assert.True(MathEx.Angle(expected, arrow.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Arrow_KeepsItsAngleAndVisibilityForAZeroValue_AndHidesOnRelease()
    {
        var (host, joystick, _) = Start();
        using var _h = host;
        var arrowObj = host.Find("Canvas/Area/Base/Arrow")!;
        var arrow = arrowObj.GetComponent<DirectionArrow>()!;
        arrow.UpdateDirectionArrow(new Vector2(0, 1));
        var angle = arrowObj.Transform.LocalRotation;

        // A zero vector has no direction, so the arrow must keep the last one and not snap to 0
        // degrees.
        arrow.UpdateDirectionArrow(Vector2.Zero);
        Assert.True(arrowObj.ActiveSelf);
        Assert.Equal(angle, arrowObj.Transform.LocalRotation);

        // Raises the event by hand, without a real release, to show that the arrow hides by
        // listening to it.
        joystick.OnPointerUp.Invoke(Vector2.Zero);
        Assert.False(arrowObj.ActiveSelf);
    }

    [Fact]
    public void ArrowWithoutJoystick_FailsAtItsFirstFrame_WithTheMessage()
    {
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource().AddScene("S", """{ "objects": [ { "name": "Lonely", "components": [ { "type": "DirectionArrow" } ] } ] }"""),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        var errors = new List<string>();
        // Attached before the scene loads so that no line is missed. Lines of every level land in
        // the list, which is why the check below looks for one matching line and not an exact
        // count.
        host.Runtime.Log.LineWritten += (_, line) => errors.Add(line);
        host.LoadScene("S");
        host.Step(1);

        Assert.Contains(errors, e => e.Contains(DirectionArrow.MissingJoystickMessage));
    }

    /// <summary>
    /// A Behaviour, so that its handler belongs to a scene object that can be destroyed while still
    /// subscribed.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Calls;
        public void OnValue(Vector2 v) => Calls++;
    }

    [Fact]
    public void ListenersOfDestroyedBalls_AreSkipped_AndDoNotPileUp()
    {
        var (host, joystick, _) = Start();
        using var _h = host;
        // The recorder, at least, is already subscribed, so the count is compared with this
        // baseline and not with zero.
        int before = joystick.OnValueChanged.ListenerCount;
        var listeners = new List<Listener>();
        for (int i = 0; i < 5; i++)
        {
            var l = host.Runtime.CreateObject($"Ball {i}").AddComponent<Listener>();
            joystick.OnValueChanged.AddListener(l.OnValue);
            listeners.Add(l);
            // Destroys the first four owners and leaves the fifth alive; the Step that follows
            // lets each destruction take effect before the next listener is added.
            if (i < 4) l.SceneObject.Destroy();
            host.Step(1);
        }

        joystick.OnValueChanged.Invoke(Vector2.One);

        // Five were added and four of their owners destroyed, so only one more than the baseline
        // may remain once the event has been raised.
        Assert.Equal(before + 1, joystick.OnValueChanged.ListenerCount);
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, listeners.Select(l => l.Calls));
    }

    [Fact]
    public void QueuedPressAndReleaseInOneFrame_GiveUpWithoutSwipe_AndAFlickAcrossTwoFramesSwipes()
    {
        var (host, _, events) = Start();
        using var _h = host;
        var input = host.Input;

        // A tap shorter than a frame: both events arrive in the same frame.
        input.PressPointer(-1, new Vector2(100, 300));
        input.ReleasePointer(-1, new Vector2(100, 300));
        host.Step(1);
        Assert.Equal(new[] { new Vector2(100, 300) }, events.Downs);
        Assert.Equal(new[] { new Vector2(100, 300) }, events.Ups);
        Assert.Empty(events.Swipes);

        // A fast flick: pressed in one frame, moved and released before the next.
        input.PressPointer(-1, new Vector2(200, 200));
        host.Step(1);
        // The moves in between must not shorten the measurement: it runs from the press at 200 to
        // the release at 400, giving 200 * 60 = 12000 pixels per second.
        input.MovePointer(-1, new Vector2(200, 260));
        input.MovePointer(-1, new Vector2(200, 330));
        input.ReleasePointer(-1, new Vector2(200, 400));
        host.Step(1);

        var swipe = Assert.Single(events.Swipes);
        Assert.Equal(new Vector2(0, 200 * 60), swipe, new ToleranceComparer(1f)); // 200 pixels in one frame of 1/60 s
    }

    [Fact]
    public void ArrowKeys_HoldTheStick_WithoutASwipe_AndSpaceKicksUpwardLeaningWithTheStick()
    {
        var (host, joystick, events) = Start();
        using var _h = host;
        var keys = host.Find("Canvas/Area")!.GetComponent<JoystickKeys>()!;

        // Mixes an arrow key with a letter key: both feed the same stick, and the diagonal (1, 1)
        // is scaled to length 1, about 0.707 on each axis.
        host.Input.ReportKey(Engine.Input.Key.Up, true);
        host.Input.ReportKey(Engine.Input.Key.D, true);
        host.Step(3);
        Assert.True(joystick.IsHeldByKeys);
        Assert.Equal(new[] { Rest }, events.Downs); // pressed where the base rests
        var expected = Vector2.Normalize(new Vector2(1, 1));
        Assert.Equal(expected, events.Values[^1], new ToleranceComparer(1e-4f));

        host.Input.ReportKey(Engine.Input.Key.Space, true);
        host.Step(1);
        host.Input.ReportKey(Engine.Input.Key.Space, false);
        host.Step(2);
        var kick = Assert.Single(events.Swipes);
        float width = host.Input.ScreenWidth;
        // kickSpeed counts in screen widths, so the kick's length in pixels per second grows with
        // the screen.
        Assert.Equal(keys.kickSpeed * width, kick.Length(), 2);
        Assert.True(kick.Y > 0 && kick.X > 0 && kick.X < kick.Y); // upward, leaning right
        Assert.Single(events.Ups); // the kick let go of the stick...
        Assert.False(joystick.IsDraging); // ...and it stays let go while the keys are still held

        // After a kick the held keys no longer move the stick. All of them are let go for a frame
        // so that the next key counts as a new hold.
        host.Input.ReportKey(Engine.Input.Key.Up, false);
        host.Input.ReportKey(Engine.Input.Key.D, false);
        host.Step(1);
        host.Input.ReportKey(Engine.Input.Key.Left, true);
        host.Step(2);
        Assert.True(joystick.IsHeldByKeys);
        Assert.Equal(new Vector2(-1, 0), events.Values[^1]);

        host.Input.ReportKey(Engine.Input.Key.Left, false);
        host.Step(1);
        Assert.False(joystick.IsDraging);
        Assert.Single(events.Swipes); // letting go of the keys is no kick
    }

    /// <summary>
    /// A half push keeps its length of 0.5, whereas the keys give full length. When a finger
    /// arrives, the stick's hold is released first, hence two downs but one up.
    /// </summary>
    [Fact]
    public void GamepadStick_HoldsTheStick_AndAFingerTakesOverFromIt()
    {
        var (host, joystick, events) = Start();
        using var _h = host;

        host.Input.ReportGamepadStick(new Vector2(0, 0.5f));
        host.Step(2);
        Assert.Equal(new Vector2(0, 0.5f), events.Values[^1]);

        host.PointerDown(new Vector2(100, 300));
        host.Step(1);
        Assert.Equal(-1, joystick.fingerId);
        Assert.Equal(2, events.Downs.Count);
        Assert.Single(events.Ups); // the keys' hold ended before the finger's began
    }

    /// <summary>
    /// Treats vectors as equal when they lie within the given distance. Such equality is not
    /// transitive, so use it for assertions and not for sets or dictionaries.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Constant, because two vectors that count as equal must share a hash, and rounding could
        /// put near neighbours into different buckets.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
