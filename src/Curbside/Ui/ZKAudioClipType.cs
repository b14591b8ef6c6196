namespace Curbside.Ui;

/// <summary>Which of the two volumes a slider controls.</summary>
public enum ZKAudioClipType
{
    background = 0,
    soundEffects = 1,
}
