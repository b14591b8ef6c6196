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

    // Driving assists and accessibility: keys of our own, apart from the stored keys above. Ints; the
    // switches are 1 for on and 0 for off, and a missing key means the default named beside it.

    /// <summary>Int switch (default 1): speed and gear readouts on the driving screen.</summary>
    public const string AssistReadouts = "CURBSIDE_ASSIST_READOUTS";

    /// <summary>Int switch (default 1): the wheels' predicted paths on the ground when slow or reversing.</summary>
    public const string AssistGuideLines = "CURBSIDE_ASSIST_GUIDE_LINES";

    /// <summary>Int switch (default 1): front and rear proximity bars and beeps.</summary>
    public const string AssistSensors = "CURBSIDE_ASSIST_SENSORS";

    /// <summary>Int switch (default 1): the picture of the view behind the car while reversing.</summary>
    public const string AssistReverseCamera = "CURBSIDE_ASSIST_REVERSE_CAMERA";

    /// <summary>Int switch (default 1): the translucent ghost of the level's best run.</summary>
    public const string AssistGhost = "CURBSIDE_ASSIST_GHOST";

    /// <summary>Int switch (default 0): every level's time limit times 1.5.</summary>
    public const string AssistRelaxedTimer = "CURBSIDE_ASSIST_RELAXED_TIMER";

    /// <summary>Int switch (default 1): traction control (no wheel spin beyond the tyres' peak).</summary>
    public const string AssistTractionControl = "CURBSIDE_ASSIST_TRACTION_CONTROL";

    /// <summary>Int switch (default 1): stability control (the steering kept inside the tyres' grip).</summary>
    public const string AssistStabilityControl = "CURBSIDE_ASSIST_STABILITY_CONTROL";

    /// <summary>Int switch (default 1): the creep brake that holds a car still with no pedal pressed.</summary>
    public const string AssistCreepBrake = "CURBSIDE_ASSIST_CREEP_BRAKE";

    /// <summary>Int, percent (default 100, 75 to 150): the size of the on-screen interface.</summary>
    public const string UiScalePercent = "CURBSIDE_UI_SCALE_PERCENT";

    /// <summary>Int (default 0): the parking bay's colour, 0 for the usual yellow, 1 for the colour-blind palette.</summary>
    public const string BayPalette = "CURBSIDE_BAY_PALETTE";

    /// <summary>Int, followed by a driving action's name: the key that action is bound to.</summary>
    public const string KeyBindingPrefix = "CURBSIDE_KEY_";

    /// <summary>Int, followed by the level number: the most stars a parking of that level has earned (1 to 3).</summary>
    public const string BestStarsPrefix = "CURBSIDE_BEST_STARS_";

    public const int DefaultQuality = 2;

    public const string DefaultRateUsUrl = "https://curbside-game.example/rate";

    public const string DefaultMoreAppsUrl = "https://curbside-game.example/games";

    public const string DefaultTermsUrl = "https://curbside-game.example/terms";

    /// <summary>The address a house advert's game has until a setting says otherwise.</summary>
    public static string DefaultHouseAdvertUrl(string game) => "https://curbside-game.example/games/" + game;

    /// <summary>The privacy policy address a studio has until a setting says otherwise.</summary>
    public static string DefaultPrivacyPolicyUrl(string studio) => "https://curbside-game.example/privacy/" + studio.ToLowerInvariant();
}
