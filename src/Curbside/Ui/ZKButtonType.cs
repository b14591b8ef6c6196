namespace Curbside.Ui;

/// <summary>What a <see cref="ZKButton"/> does when pressed.</summary>
public enum ZKButtonType
{
    Scene = 0,
    Popup = 1,
    RateUs = 2,
    MoreApps = 3,
    Exit = 4,
}
