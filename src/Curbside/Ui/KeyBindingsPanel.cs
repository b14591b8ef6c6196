using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// The keys popup's rows and their capture: a row pressed waits for the next key, which
/// <see cref="KeyBindings.Bind"/> binds (a key another action holds swaps the two); Esc cancels the
/// wait. The line under the rows says what happened. While a row waits, the popup's back button does
/// not answer Esc, so the key that cancels does not also close the popup.
/// </summary>
public class KeyBindingsPanel : Behaviour
{
    public const string Waiting = "Press a key";

    /// <summary>Each action's row, by <see cref="DrivingAction"/>: its button's image and the text that shows the key.</summary>
    public Image?[] rowImages = Array.Empty<Image?>();

    public Text?[] keyTexts = Array.Empty<Text?>();

    public Text? message;

    /// <summary>The popup's back button, held off while a row waits for its key.</summary>
    public BackKeyButton? backButton;

    public Color waitingColor = Color.White;

    public Color rowColor = Color.White;

    private DrivingAction? _capturing;

    /// <summary>The action whose row waits for a key, if any.</summary>
    public DrivingAction? capturing => _capturing;

    /// <summary>A row's press: that row waits for the next key.</summary>
    public void beginCapture(DrivingAction action)
    {
        _capturing = action;
        Say(KeyBindings.Label(action) + ": press the new key, or Esc to keep " + KeyBindings.KeyName(KeyBindings.KeyOf(Engine.Settings, action)) + ".");
        if (backButton is not null)
        {
            backButton.Enabled = false;
        }
    }

    /// <summary>The defaults button: every action back on its first key.</summary>
    public void resetAll()
    {
        EndCapture();
        KeyBindings.Reset(Engine.Settings);
        Say("Every key is back on its default.");
    }

    protected override void OnDisable() => EndCapture();

    protected override void Update()
    {
        if (_capturing is { } action)
        {
            var input = Input;
            if (input.GetKeyDown(Key.Escape) && action != DrivingAction.Pause)
            {
                EndCapture();
                Say("Kept " + KeyBindings.KeyName(KeyBindings.KeyOf(Engine.Settings, action)) + " for " + KeyBindings.Label(action) + ".");
            }
            else if (FirstKeyDown(input) is { } key)
            {
                EndCapture();
                Say(KeyBindings.Bind(Engine.Settings, action, key));
            }
        }

        Show();
    }

    private static Key? FirstKeyDown(Input input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (input.GetKeyDown(k))
            {
                return k;
            }
        }

        return null;
    }

    private void EndCapture()
    {
        _capturing = null;
        if (backButton is not null)
        {
            backButton.Enabled = true;
        }
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Value = text;
        }
    }

    private void Show()
    {
        var store = Engine.Settings;
        foreach (var action in KeyBindings.Actions)
        {
            var i = (int)action;
            var waiting = _capturing == action;
            if (i < keyTexts.Length && keyTexts[i] is { } text)
            {
                var shown = waiting ? Waiting : KeyBindings.KeyName(KeyBindings.KeyOf(store, action));
                if (text.Value != shown)
                {
                    text.Value = shown;
                }
            }

            if (i < rowImages.Length && rowImages[i] is { } image)
            {
                image.Color = waiting ? waitingColor : rowColor;
            }
        }
    }
}
