/*
 * Checks rebinding of keys to actions, how stored bindings are read back, and how reported input
 * shows up in queries. Most tests drive a HeadlessHost: they report input, step a frame, then ask
 * the host's Input. Reported keys and sticks are checked after a Step, so the order of report,
 * step and query matters. Bindings persist through prefs.json in the data folder, under keys such
 * as "KB.Kick"; the loading tests write that file by hand before anything reads it.
 */
using System.Numerics;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Input;
using Kickabout.Engine.Persistence;

namespace Kickabout.Engine.Tests.Input;

public class KeyBindingsTests
{
    /// <summary>
    /// Two hosts given the same folder stand for the game before and after a restart. The tests of
    /// plain input pass null, as they have no stored bindings to share.
    /// </summary>
    private static HeadlessHost Host(string? dataFolder) =>
        new(new Engine.Core.GameRuntimeOptions { Content = new Engine.Content.MemoryContentSource(), DataFolder = dataFolder, LogToStandardError = false, Seed = 1 });

    [Fact]
    public void Rebind_SwapsWithTheActionThatHadTheKey_RefusesReservedKeys_AndHoldsAfterARestart()
    {
        using var folder = new TempFolder();
        // The block disposes the first host before the second one opens the same folder, so the
        // second can know the bindings only from what was stored.
        using (var first = Host(folder.Path))
        {
            var bindings = first.Input.Bindings;
            Assert.Equal(RebindOutcome.Bound, bindings.Rebind(InputAction.Kick, Key.K, out _));
            // Kick took K in the step above. Steering up holds W and now asks for K, so the two
            // trade: steering up gets K, Kick gets W, and the out value names the action that had
            // to give way.
            Assert.Equal(RebindOutcome.Swapped, bindings.Rebind(InputAction.SteerUp, Key.K, out var other));
            Assert.Equal(InputAction.Kick, other);
            Assert.Equal(Key.W, bindings.KeyFor(InputAction.Kick));
            Assert.Equal(RebindOutcome.Unchanged, bindings.Rebind(InputAction.Kick, Key.W, out _));
            foreach (var reserved in new[] { Key.Escape, Key.Enter, Key.Tab, Key.Up, Key.Left, Key.F11, Key.F12, Key.GamepadSouth, Key.None })
                Assert.Equal(RebindOutcome.Reserved, bindings.Rebind(InputAction.Pause, reserved, out _));
            Assert.Equal(Key.P, bindings.KeyFor(InputAction.Pause));
        }

        using var again = Host(folder.Path);
        Assert.Equal(Key.K, again.Input.Bindings.KeyFor(InputAction.SteerUp));
        Assert.Equal(Key.W, again.Input.Bindings.KeyFor(InputAction.Kick));

        // Steering follows the bound key, and the arrow keeps steering beside it; W now kicks.
        foreach (var (key, vertical, kicks) in new[] { (Key.K, 1f, false), (Key.Up, 1f, false), (Key.W, 0f, true) })
        {
            // The release and second step at the end of the loop matter: a key still held would
            // add its steering or kick to the next case.
            again.Input.ReportKey(key, true);
            again.Step();
            Assert.Equal(vertical, again.Input.GetAxis("Vertical"));
            Assert.Equal(kicks, again.Input.IsActionDown(InputAction.Kick));
            again.Input.ReportKey(key, false);
            again.Step();
        }
    }

    /// <summary>
    /// A stored key that cannot be used costs one warning and its entry, and the action falls back
    /// to Space. The first case is the control: K is free, so it is kept without a warning.
    /// </summary>
    [Theory]
    [InlineData("""{"KB.Kick": "K"}""", Key.K, false)]
    [InlineData("""{"KB.Kick": "Banana"}""", Key.Space, true)]
    [InlineData("""{"KB.Kick": "5"}""", Key.Space, true)]          // a number, which enum parsing would take
    [InlineData("""{"KB.Kick": 7}""", Key.Space, true)]            // not a text at all
    [InlineData("""{"KB.Kick": "Escape"}""", Key.Space, true)]     // reserved for the menus
    [InlineData("""{"KB.Kick": "GamepadSouth"}""", Key.Space, true)]
    [InlineData("""{"KB.Kick": "W"}""", Key.Space, true)]          // steering up has it
    public void Load_ForgetsAStoredKeyThatCannotBeUsed_AndKeepsTheDefault(string prefs, Key expected, bool warned)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), prefs);
        var warnings = new List<string>();
        using var log = new GameLog(null, toStandardError: false);
        log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var store = new PreferenceStore(folder.File("prefs.json"), log);

        var bindings = new KeyBindings();
        bindings.Load(store, log);

        Assert.Equal(expected, bindings.KeyFor(InputAction.Kick));
        Assert.Equal(warned, warnings.Count == 1);
        Assert.Equal(!warned, store.HasKey("KB.Kick"));
        // Nothing in this test saves the store, so Load itself must have written the removal to
        // disk; otherwise the same warning would return at each start.
        Assert.Equal(!warned, File.ReadAllText(folder.File("prefs.json")).Contains("KB.Kick"));
        Assert.Equal(Key.W, bindings.KeyFor(InputAction.SteerUp));
    }

    [Fact]
    public void Load_PutsEveryKeyBack_WhenTwoStoredActionsEndUpOnOneKey()
    {
        using var folder = new TempFolder();
        // Steering up stored on Space, while the kick keeps its default Space.
        File.WriteAllText(folder.File("prefs.json"), """{"KB.SteerUp": "Space", "KB.Pause": "K"}""");
        using var host = Host(folder.Path);

        var bindings = host.Input.Bindings;
        // Pause on K clashes with nothing, yet it goes back to its default with the rest: the
        // whole set is reset, not only the two actions that share Space.
        foreach (var action in KeyBindings.Actions) Assert.Equal(KeyBindings.DefaultKey(action), bindings.KeyFor(action));
        Assert.False(host.Runtime.Prefs.HasKey("KB.SteerUp"));
        Assert.False(host.Runtime.Prefs.HasKey("KB.Pause"));
    }

    [Fact]
    public void ConsumeKey_HidesThePressForTheRestOfTheFrame_AndTheNextPressCountsAgain()
    {
        using var host = Host(null);
        var input = host.Input;
        input.ReportKeyTapped(Key.Space); // down and up between two frames
        host.Step();
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.True(input.TryGetKeyPressed(out var pressed));
        Assert.Equal(Key.Space, pressed);

        // The press has to vanish from all three ways of asking: by key, by the action bound to
        // it, and as the key just pressed.
        input.ConsumeKey(Key.Space);
        Assert.False(input.IsKeyDown(Key.Space));
        Assert.False(input.IsActionDown(InputAction.Kick));
        Assert.False(input.TryGetKeyPressed(out _));

        host.PressKey(Key.Space);
        Assert.True(input.IsKeyDown(Key.Space));
    }

    [Fact]
    public void LastDevice_FollowsTheLastKeyButtonStickOrPress()
    {
        using var host = Host(null);
        var input = host.Input;
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        host.Tap(new Vector2(10, 10));
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        host.PressKey(Key.GamepadSouth);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        Assert.False(input.TryGetKeyPressed(out _)); // a gamepad button is no key to bind
        host.PressKey(Key.Tab);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        input.ReportGamepadStick(new Vector2(0.3f, 0f)); // a drift inside the dead zone is not a use
        host.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // The stick counts as used at 0.9 but not at 0.3, and along the other axis, so both axes
        // must be looked at.
        input.ReportGamepadStick(new Vector2(0f, 0.9f));
        host.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
    }
}
