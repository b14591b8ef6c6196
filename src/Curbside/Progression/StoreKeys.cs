namespace Curbside.Progression;

/// <summary>
/// Every key the game keeps in the settings store. Composed keys are the prefix followed directly by
/// the text (no separator). Values are ints unless the name says float; a yes/no is 1 or 0.
/// </summary>
public static class StoreKeys
{
    /// <summary>Followed by a vehicle's itemName: non-zero once it is unlocked.</summary>
    public const string VehiclePurchasedPrefix = "ZKSWBASE_IGI_";

    /// <summary>Position of the selected vehicle in the vehicle catalogue (default 0).</summary>
    public const string SelectedVehicle = "ZKSWBASE_IGI_SELECTED_ITEM";

    /// <summary>Followed by a level's index in decimal: best time in whole seconds (0: never completed).</summary>
    public const string BestTimePrefix = "LEVEL_DATA_BEST_TIME_";

    /// <summary>Followed by the level mode's member name: position of the highest unlocked level.</summary>
    public const string UnlockedModePrefix = "ZKSWBASE_UNLOCKED_MODE_";

    /// <summary>Float: the coin balance (default 0).</summary>
    public const string Coins = "ZKSWBASE_USERSTATS_COINS";

    /// <summary>Graphics quality level (default 2).</summary>
    public const string GameQuality = "ZKSWBASE_USERSTATS_GAME_QUALITY";

    /// <summary>Float: music volume (default 1).</summary>
    public const string MusicVolume = "ZKSWBASE_MUSIC_VOLUME";

    /// <summary>Float: sound-effect volume (default 1).</summary>
    public const string SoundVolume = "ZKSWBASE_SOUND_VOLUME";

    /// <summary>Driving control type: Arrows 0, Wheel 1, Tilt 2 (default 0).</summary>
    public const string ControlType = "VC_CONTROL_TYPE";

    /// <summary>1 once the consent screen was answered (either answer).</summary>
    public const string UserConsent = "UserConsent";

    /// <summary>1 when the consent screen was answered No; 0 after Ok.</summary>
    public const string NoAdsAllow = "NoAdsAllow";

    /// <summary>1 once the terms panel was answered (either answer).</summary>
    public const string TermsShown = "TermsShown";

    /// <summary>1 after Yes on the terms panel, 0 after No; not the same key as <see cref="UserConsent"/>.</summary>
    public const string TermsConsent = "userConsent";

    /// <summary>String: the address the rate button opens (default <see cref="DefaultRateUsUrl"/>).</summary>
    public const string RateUsUrl = "CURBSIDE_RATE_US_URL";

    /// <summary>String: the address the more-apps button opens (default <see cref="DefaultMoreAppsUrl"/>).</summary>
    public const string MoreAppsUrl = "CURBSIDE_MORE_APPS_URL";

    /// <summary>String, followed by a <c>StudioPrivacyPolicy</c> member's name: the privacy policy address of that studio.</summary>
    public const string PrivacyPolicyUrlPrefix = "CURBSIDE_PRIVACY_POLICY_URL_";

    /// <summary>String: the address of the terms of use, linked from the terms panel.</summary>
    public const string TermsUrl = "CURBSIDE_TERMS_URL";

    /// <summary>String, followed by a house advert's game name: the address its advert icon and panel open.</summary>
    public const string HouseAdvertUrlPrefix = "CURBSIDE_HOUSE_AD_URL_";

    public const int DefaultQuality = 2;

    public const string DefaultRateUsUrl = "https://curbside-game.example/rate";

    public const string DefaultMoreAppsUrl = "https://curbside-game.example/games";

    public const string DefaultTermsUrl = "https://curbside-game.example/terms";

    /// <summary>The address a house advert's game has until a setting says otherwise.</summary>
    public static string DefaultHouseAdvertUrl(string game) => "https://curbside-game.example/games/" + game;

    /// <summary>The privacy policy address a studio has until a setting says otherwise.</summary>
    public static string DefaultPrivacyPolicyUrl(string studio) => "https://curbside-game.example/privacy/" + studio.ToLowerInvariant();
}
