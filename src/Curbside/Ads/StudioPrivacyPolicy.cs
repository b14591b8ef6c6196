namespace Curbside.Ads;

/// <summary>Whose privacy policy the consent overlay links to; each has its address in the settings.</summary>
public enum StudioPrivacyPolicy
{
    Orrin = 0,
    Vesta = 1,
    Calder = 2,
    Ios = 3,
}
