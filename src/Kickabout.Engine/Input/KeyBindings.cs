using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Persistence;

namespace Kickabout.Engine.Input;

/// <summary>
/// The keyboard key of each <see cref="InputAction"/>, chosen by the player and kept in the
/// preference store ("KB.Kick" = "Space", by the key's name). Each key does one action: binding a
/// key that another action holds swaps the two. The menus' and the window's keys are reserved and
/// work beside the bindings whatever they are: Escape, Enter and Tab, the arrows (they always
/// steer too), F11 and F12. Gamepad buttons are fixed.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Prefix of the preference keys ("KB." + the action's name).</summary>
    public const string PreferencePrefix = "KB.";

    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();
    private static readonly string[] PreferenceKeys = MakePreferenceKeys();
    private readonly Key[] _keys = new Key[AllActions.Length];
    private PreferenceStore? _prefs;

    /// <summary>Bindings at their defaults, kept nowhere until <see cref="Load"/> names a store.</summary>
    public KeyBindings()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i] = DefaultKey(AllActions[i]);
    }

    /// <summary>Every action, in the order the settings list them.</summary>
    public static IReadOnlyList<InputAction> Actions => AllActions;

    /// <summary>Grows by one on every change, so that text showing the keys knows when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The key of an action.</summary>
    public Key KeyFor(InputAction action) => _keys[(int)action];

    /// <summary>The key an action has on a fresh install.</summary>
    public static Key DefaultKey(InputAction action) => action switch
    {
        InputAction.SteerUp => Key.W,
        InputAction.SteerDown => Key.S,
        InputAction.SteerLeft => Key.A,
        InputAction.SteerRight => Key.D,
        InputAction.Kick => Key.Space,
        InputAction.Pause => Key.P,
        _ => Key.None,
    };

    /// <summary>The gamepad button that does an action beside its key; <see cref="Key.None"/> for steering (the stick steers).</summary>
    public static Key GamepadButton(InputAction action) => action switch
    {
        InputAction.Kick => Key.GamepadSouth,
        InputAction.Pause => Key.GamepadStart,
        _ => Key.None,
    };

    /// <summary>The fixed key that does an action beside its bound key (the arrows steer); <see cref="Key.None"/> when there is none.</summary>
    public static Key FixedKey(InputAction action) => action switch
    {
        InputAction.SteerUp => Key.Up,
        InputAction.SteerDown => Key.Down,
        InputAction.SteerLeft => Key.Left,
        InputAction.SteerRight => Key.Right,
        InputAction.Pause => Key.Escape,
        _ => Key.None,
    };

    /// <summary>Whether a key cannot be bound: it belongs to the menus or the window, is a gamepad button or no key.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.Tab
        or Key.Up or Key.Down or Key.Left or Key.Right or Key.F11 or Key.F12 || KeyNames.IsGamepad(key);

    /// <summary>The action bound to a key, if any.</summary>
    public bool TryGetAction(Key key, out InputAction action)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] != key) continue;
            action = AllActions[i];
            return true;
        }
        action = default;
        return false;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and stores the change. A key held
    /// by another action swaps: that action takes this one's old key (<paramref name="swappedWith"/>).
    /// </summary>
    public RebindOutcome Rebind(InputAction action, Key key, out InputAction swappedWith)
    {
        swappedWith = action;
        if (IsReserved(key)) return RebindOutcome.Reserved;
        var old = KeyFor(action);
        if (old == key) return RebindOutcome.Unchanged;
        bool swapped = TryGetAction(key, out swappedWith);
        using (_prefs?.BeginBatch())
        {
            if (swapped) Set(swappedWith, old);
            else swappedWith = action;
            Set(action, key);
        }
        Version++;
        return swapped ? RebindOutcome.Swapped : RebindOutcome.Bound;
    }

    /// <summary>Puts every action back on its default key and forgets the stored choices.</summary>
    public void ResetToDefaults()
    {
        using (_prefs?.BeginBatch())
        {
            for (int i = 0; i < _keys.Length; i++)
            {
                _keys[i] = DefaultKey(AllActions[i]);
                _prefs?.DeleteKey(PreferenceKeys[i]);
            }
        }
        Version++;
    }

    /// <summary>
    /// Reads the stored keys and keeps later changes in <paramref name="prefs"/>. A stored value
    /// that names no key, a reserved key or a key that an earlier action already holds is
    /// forgotten (logged as a warning), and that action keeps its default key; should that default
    /// be taken too, every action goes back to its default.
    /// </summary>
    public void Load(PreferenceStore prefs, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        _prefs = prefs;
        for (int i = 0; i < _keys.Length; i++)
        {
            var action = AllActions[i];
            _keys[i] = DefaultKey(action);
            var name = PreferenceKeys[i];
            if (!prefs.HasKey(name)) continue;
            var text = prefs.GetString(name, "");
            if (!KeyNames.TryParse(text, out var key) || IsReserved(key) || HeldByEarlier(i, key))
            {
                log.Warning($"The key stored for {action} ('{text}' under {name} in {prefs.Description}) cannot be used; it is back to {KeyNames.Display(DefaultKey(action))}.");
                prefs.DeleteKey(name);
                continue;
            }
            _keys[i] = key;
        }
        for (int i = 0; i < _keys.Length; i++)
        {
            if (!HeldByEarlier(i, _keys[i])) continue;
            log.Warning($"Two actions had the key {KeyNames.Display(_keys[i])}; every key is back to its default.");
            ResetToDefaults();
            break;
        }
        Version++;
    }

    private bool HeldByEarlier(int index, Key key)
    {
        for (int j = 0; j < index; j++)
            if (_keys[j] == key) return true;
        return false;
    }

    private void Set(InputAction action, Key key)
    {
        _keys[(int)action] = key;
        var name = PreferenceKeys[(int)action];
        if (key == DefaultKey(action)) _prefs?.DeleteKey(name);
        else _prefs?.SetString(name, key.ToString());
    }

    private static string[] MakePreferenceKeys()
    {
        var keys = new string[AllActions.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = PreferencePrefix + AllActions[i];
        return keys;
    }
}
