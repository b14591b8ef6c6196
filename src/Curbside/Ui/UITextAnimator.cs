using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// Cycles the text element on its own scene object through <see cref="text"/>: the first text a second
/// after it is enabled, then the next every 0.3 seconds, round and round ("Loading", "Loading.",
/// "Loading.." ...). Disabling it pauses the cycle where it is; enabling it again resumes from there.
/// </summary>
public class UITextAnimator : Behaviour
{
    private const float FirstDelay = 1f;
    private const float Interval = 0.3f;

    /// <summary>The texts shown in turn.</summary>
    public string[]? text;

    /// <summary>Position of the next text to show.</summary>
    public int currentFrame;

    private Text? _element;

    public void updateText()
    {
        // With no texts there is nothing to show: the element keeps what it has.
        if (text is not { Length: > 0 })
        {
            return;
        }

        if (currentFrame >= text.Length || currentFrame < 0)
        {
            currentFrame = 0;
        }

        if (_element is not { IsAlive: true })
        {
            _element = GetComponent<Text>();
        }

        if (_element is not null)
        {
            _element.Value = text[currentFrame];
        }

        currentFrame++;
    }

    protected override void OnEnable() => InvokeRepeating(nameof(updateText), FirstDelay, Interval);

    protected override void OnDisable() => CancelInvoke(nameof(updateText));
}
