/*
 * Checks how driving actions are matched to keys, using a new in-memory store in each test that
 * needs one. The tests change bindings through Bind and Reset, or write a raw number under
 * StoreKey, and then read the result back through KeyOf. Since the store is the only state passed
 * between these calls, a raw number stands for settings that Bind would not have written. The
 * popup text that Bind returns is checked together with the keys.
 */
using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Storage;
using Curbside.Progression;

namespace Curbside.Tests.Driving;

/// <summary>The driving actions' keys: defaults, what is stored, and a binding that swaps, stays or is refused.</summary>
public class KeyBindingsTests
{
    [Fact]
    public void WithNothingStored_EveryActionHasItsOwnDefaultKey_AndItsStoredKeyName()
    {
        // The expected keys are matched by position, so they must stay in the order of
        // KeyBindings.Actions.
        var store = new MemorySettingsStore();
        Assert.Equal(
            [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftShift, Key.R, Key.Escape],
            KeyBindings.Actions.Select(a => KeyBindings.KeyOf(store, a)));
        Assert.Equal(KeyBindings.Actions.Length, KeyBindings.Actions.Select(a => KeyBindings.KeyOf(store, a)).Distinct().Count());
        // The stored name is the prefix followed by the action's name in capitals with no
        // separator, so renaming an action would orphan the keys players have saved.
        Assert.Equal(StoreKeys.KeyBindingPrefix + "THROTTLE", KeyBindings.StoreKey(DrivingAction.Throttle));
        Assert.Equal(StoreKeys.KeyBindingPrefix + "BRAKEREVERSE", KeyBindings.StoreKey(DrivingAction.BrakeReverse));
    }

    // Each row: the action, the key pressed, what the popup says, then every action's key after it.
    [Theory]
    [InlineData(DrivingAction.Throttle, Key.Up, "Accelerate is now Up.", "Up S A D Space LeftShift R Escape")]
    [InlineData(DrivingAction.Throttle, Key.S, "Accelerate is now S; Brake / reverse moved to W.", "S W A D Space LeftShift R Escape")]
    [InlineData(DrivingAction.SteerLeft, Key.A, "Steer left stays on A.", "W S A D Space LeftShift R Escape")]
    [InlineData(DrivingAction.Nitro, Key.Escape, "Esc is the back key: it can only pause.", "W S A D Space LeftShift R Escape")]
    [InlineData(DrivingAction.Pause, Key.P, "Pause is now P.", "W S A D Space LeftShift R P")]
    [InlineData(DrivingAction.Pause, Key.W, "W is Accelerate's, which cannot take Esc.", "W S A D Space LeftShift R Escape")]
    [InlineData(DrivingAction.Reset, Key.None, "That key cannot be bound.", "W S A D Space LeftShift R Escape")]
    public void Binding_SwapsWithTheActionThatHeldTheKey_OrSaysWhyNot(DrivingAction action, Key key, string said, string after)
    {
        // Each row starts from the defaults. Throttle on S takes the key from Brake / reverse,
        // which gets Throttle's old W in return. Pause on W is refused because the same swap would
        // hand Esc to Accelerate, and only Pause may hold Esc.
        var store = new MemorySettingsStore();
        Assert.Equal(said, KeyBindings.Bind(store, action, key));
        // Comparing the whole table shows that a refused binding changed nothing and that a swap
        // touched only the two actions involved.
        Assert.Equal(after, string.Join(' ', KeyBindings.Actions.Select(a => KeyBindings.KeyOf(store, a))));
    }

    [Fact]
    public void PauseMovedOffEsc_TakesItBack_AndResetPutsEveryKeyHome()
    {
        var store = new MemorySettingsStore();
        KeyBindings.Bind(store, DrivingAction.Pause, Key.P);
        Assert.Equal("Pause is now Esc.", KeyBindings.Bind(store, DrivingAction.Pause, Key.Escape));
        // Steer left gives up A for J, then Steer right asks for J and passes its own D back.
        // Steer left therefore ends on D, the key the other action held, and not on its default A.
        KeyBindings.Bind(store, DrivingAction.SteerLeft, Key.J);
        KeyBindings.Bind(store, DrivingAction.SteerRight, Key.J);
        Assert.Equal((Key.D, Key.J), (KeyBindings.KeyOf(store, DrivingAction.SteerLeft), KeyBindings.KeyOf(store, DrivingAction.SteerRight)));
        KeyBindings.Reset(store);
        Assert.Equal([Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftShift, Key.R, Key.Escape], KeyBindings.Actions.Select(a => KeyBindings.KeyOf(store, a)));
    }

    /// <summary>
    /// Zero, a negative number and one far too large must fall back to the default instead of being
    /// cast to a key.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(100000)]
    public void AStoredNumberThatNamesNoKey_ReadsAsTheDefault(int stored)
    {
        var store = new MemorySettingsStore();
        store.SetInt(KeyBindings.StoreKey(DrivingAction.Throttle), stored);
        Assert.Equal(Key.W, KeyBindings.KeyOf(store, DrivingAction.Throttle));
    }

    [Fact]
    public void EscStoredForAnActionOtherThanPause_ReadsAsTheDefault()
    {
        var store = new MemorySettingsStore();
        // Written straight to the store because Bind refuses Esc for this action; the rule has to
        // hold on reading as well.
        store.SetInt(KeyBindings.StoreKey(DrivingAction.Reset), (int)Key.Escape);
        Assert.Equal(Key.R, KeyBindings.KeyOf(store, DrivingAction.Reset));
    }

    /// <summary>
    /// These display names differ from the enum names where those read badly: Digit7 becomes 7 and
    /// Escape becomes Esc, as in Bind's messages.
    /// </summary>
    [Theory]
    [InlineData(Key.W, "W")]
    [InlineData(Key.Digit7, "7")]
    [InlineData(Key.LeftShift, "Left Shift")]
    [InlineData(Key.RightControl, "Right Control")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.F11, "F11")]
    public void KeysAreNamedAsAPlayerReadsThem(Key key, string name) => Assert.Equal(name, KeyBindings.KeyName(key));
}
