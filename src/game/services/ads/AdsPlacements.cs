/*
 * Lists the places in the game that ask for an advertisement, one enumeration per kind. AdsHelper
 * turns a member into its lower-case name, and that string reaches the analytics log and, for
 * interstitials, the remote block list. Renaming a member therefore changes the string:
 * Shop_Button_Close becomes "shop_button_close".
 */
namespace Game;

/// <summary>Interstitial placements; the hundreds digit groups them by screen.</summary>
public enum AdsInterPlacement
{
    /// <summary>
    /// The default of an unassigned field, so a button without a placement reports "unset".
    /// </summary>
    Unset = 0,
    Avatar_Maker_Button_Photo = 1,
    Avatar_Maker_Button_Random = 2,
    Avatar_Maker_Button_Reset = 3,
    Photograph_Button_Exit = 101,
    Photograph_Button_Flip = 102,
    Photograph_Button_Filter = 103,
    Archive_Button_Exit = 201,
    Profile_Button_Close = 301,
    Costume_Choice_Button_Tab = 401,
    Costume_Choice_Confirm_Exit_PK = 402,
    Costume_Choice_Confirm_Exit_Archive = 403,
    Costume_Choice_Confirm_Exit_Cosplay = 404,
    Costume_Choice_Button_Item = 405,
    Costume_Choice_Unlock_Button_Cancel = 406,
    Costume_Choice_Unlock = 407,
    Shop_Button_Close = 501,
    Starter_Pack_Button_Close = 601,
    Quest_Button_Close = 701,
    PK_Complete_Before = 801,
    PK_Complete_After = 802,
    PK_Battle_Button_Plus = 803,
    Home_Character_Button_Tap = 901,
    Result_Before = 1001,
    Result_After = 1002,
    Gacha_Button_Info = 1101,
    Gacha_Button_Close = 1102,
    Milestone_Button_Close = 1201,
}

/// <summary>Rewarded placements.</summary>
public enum AdsRewardPlacement
{
    /// <summary>
    /// Numbered independently of the interstitials: 101 is Photograph_Button_Exit there and
    /// PK_Complete_Button_Spin here, so a number means nothing without its enumeration.
    /// </summary>
    Unset = 0,
    Costume_Choice_Button_Unlock = 1,
    Costume_Choice_Color_Button_Unlock = 2,
    Costume_Choice_Button_Shuffle = 3,
    Costume_Choice_Button_Reset = 4,
    PK_Complete_Button_Spin = 101,
    Home_Button_Reward_Coin = 201,
    Photograph_Button_Get_Pose = 301,
    Photograph_Button_Get_Theme = 302,
    Daily_Reward_Button_Double = 401,
    Reward_Skin_Button_Get = 501,
    Quest_Button_Complete = 601,
    Shop_Reward_Skin_Button_Get = 701,
    Shop_Button_Gem = 702,
    Gift_Button_Get = 801,
    Cosplay_Selection_Button = 901,
    Gacha_Button_Get_Spin = 1001,
}
