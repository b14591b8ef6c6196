using Curbside.Platform.Input;
using Curbside.Platform.Storage;
using Curbside.Progression;

namespace Curbside.Driving;

/// <summary>
/// Which key each <see cref="DrivingAction"/> is bound to, stored as the key's number under
/// <see cref="StoreKeys.KeyBindingPrefix"/> and the action's name; nothing stored (or a stored number
/// that names no key) means the action's default. Binding a key another action holds swaps the two,
/// so every action always keeps a key. Esc stays the back key of every screen and cancels a binding
/// being chosen, so only <see cref="DrivingAction.Pause"/> may hold it.
/// </summary>
public static class KeyBindings
{
    /// <summary>The actions in the order the keys popup lists them.</summary>
    public static readonly DrivingAction[] Actions = Enum.GetValues<DrivingAction>();

    // Made once: the stores are read every frame while driving.
    private static readonly string[] StoreNames = Actions.Select(a => StoreKeys.KeyBindingPrefix + a.ToString().ToUpperInvariant()).ToArray();

    private static readonly string[] KeyNames = BuildKeyNames();

    /// <summary>The key stored under the action's name.</summary>
    public static string StoreKey(DrivingAction action) => StoreNames[(int)action];

    public static Key Default(DrivingAction action) => action switch
    {
        DrivingAction.Throttle => Key.W,
        DrivingAction.BrakeReverse => Key.S,
        DrivingAction.SteerLeft => Key.A,
        DrivingAction.SteerRight => Key.D,
        DrivingAction.Handbrake => Key.Space,
        DrivingAction.Nitro => Key.LeftShift,
        DrivingAction.Reset => Key.R,
        _ => Key.Escape,
    };

    /// <summary>What the keys popup calls the action.</summary>
    public static string Label(DrivingAction action) => action switch
    {
        DrivingAction.Throttle => "Accelerate",
        DrivingAction.BrakeReverse => "Brake / reverse",
        DrivingAction.SteerLeft => "Steer left",
        DrivingAction.SteerRight => "Steer right",
        DrivingAction.Handbrake => "Handbrake",
        DrivingAction.Nitro => "Nitro",
        DrivingAction.Reset => "Reset the car",
        _ => "Pause",
    };

    /// <summary>How a key is written on the keys popup ("W", "Space", "Left Shift").</summary>
    public static string KeyName(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : "?";

    /// <summary>The key bound to <paramref name="action"/>.</summary>
    public static Key KeyOf(ISettingsStore store, DrivingAction action)
    {
        ArgumentNullException.ThrowIfNull(store);
        var stored = store.GetInt(StoreNames[(int)action], (int)Default(action));
        return IsBindable(action, (Key)stored) ? (Key)stored : Default(action);
    }

    public static bool IsHeld(Input input, ISettingsStore store, DrivingAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKey(KeyOf(store, action));
    }

    public static bool WentDown(Input input, ISettingsStore store, DrivingAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKeyDown(KeyOf(store, action));
    }

    public static bool WentUp(Input input, ISettingsStore store, DrivingAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKeyUp(KeyOf(store, action));
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. A key another action holds swaps: that
    /// action takes this one's old key. Returns what the popup says: the swap, or why the key was refused
    /// (Esc for anything but Pause; a key the game does not know).
    /// </summary>
    public static string Bind(ISettingsStore store, DrivingAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!IsBindable(action, key))
        {
            return key == Key.Escape
                ? "Esc is the back key: it can only pause."
                : "That key cannot be bound.";
        }

        var old = KeyOf(store, action);
        if (old == key)
        {
            return Label(action) + " stays on " + KeyName(key) + ".";
        }

        foreach (var other in Actions)
        {
            if (other != action && KeyOf(store, other) == key)
            {
                if (!IsBindable(other, old))
                {
                    return KeyName(key) + " is " + Label(other) + "'s, which cannot take " + KeyName(old) + ".";
                }

                store.SetInt(StoreNames[(int)other], (int)old);
                store.SetInt(StoreNames[(int)action], (int)key);
                return Label(action) + " is now " + KeyName(key) + "; " + Label(other) + " moved to " + KeyName(old) + ".";
            }
        }

        store.SetInt(StoreNames[(int)action], (int)key);
        return Label(action) + " is now " + KeyName(key) + ".";
    }

    /// <summary>Every action back on its default key.</summary>
    public static void Reset(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var action in Actions)
        {
            store.SetInt(StoreNames[(int)action], (int)Default(action));
        }
    }

    /// <summary>Any key the game knows, but Esc only for the pause.</summary>
    public static bool IsBindable(DrivingAction action, Key key) =>
        key > Key.None && key < Key.Count && (key != Key.Escape || action == DrivingAction.Pause);

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (var k = Key.None; k < Key.Count; k++)
        {
            var raw = k.ToString();
            names[(int)k] = k switch
            {
                >= Key.Digit0 and <= Key.Digit9 => raw["Digit".Length..],
                Key.Escape => "Esc",
                Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt => SplitWords(raw),
                _ => raw,
            };
        }

        return names;
    }

    private static string SplitWords(string raw)
    {
        for (var i = 1; i < raw.Length; i++)
        {
            if (char.IsUpper(raw[i]))
            {
                return raw[..i] + " " + raw[i..];
            }
        }

        return raw;
    }
}
