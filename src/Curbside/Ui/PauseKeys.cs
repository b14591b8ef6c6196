using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// On the driving screen's pause button and the pause popup's resume button, beside their
/// <see cref="BackKeyButton"/>: the key bound to the pause (when the player moved it off Esc, which
/// the back key already answers) and the gamepad's Start press the button too, and only while the back
/// key would, so one press pauses and the next resumes.
/// </summary>
public class PauseKeys : Behaviour
{
    protected override void Update()
    {
        if (GetComponent<BackKeyButton>() is not { armed: true })
        {
            return;
        }

        var input = Input;
        var key = KeyBindings.KeyOf(GameRuntime.Store, DrivingAction.Pause);
        if ((key != Key.Escape && input.GetKeyDown(key)) || input.GetGamepadButtonDown(GamepadButton.Start))
        {
            GetComponent<Button>()?.Press();
        }
    }
}
