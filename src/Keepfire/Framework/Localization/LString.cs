/*
 * Holds compile-time string constants for text lookups and has no behaviour of its own. Because
 * each value is nameof of its own constant, the identifier is the dictionary key: renaming a
 * constant changes the key, and the dictionaries have to change with it. Code that uses a removed
 * constant stops compiling instead of failing at lookup. Constants are copied into the assemblies
 * that use them, so those must be rebuilt after a change.
 */
namespace Keepfire.Framework.Localization;

/// <summary>
/// The keys code looks texts up by, each constant's value its own name. Every one is in the three
/// languages' dictionaries (a test checks them against the built dictionaries).
/// </summary>
public static class LString
{
    /// <summary>
    /// The value is the string "UI_COMMONCHOOSEDIALOG_TITLE". When adding a line by copying, change
    /// both names: nameof of another existing constant still compiles and would silently look up
    /// that one's text.
    /// </summary>
    public const string UI_COMMONCHOOSEDIALOG_TITLE = nameof(UI_COMMONCHOOSEDIALOG_TITLE);
    public const string UI_COMMONCHOOSEDIALOG_OK = nameof(UI_COMMONCHOOSEDIALOG_OK);
    public const string UI_COMMONCHOOSEDIALOG_CANCEL = nameof(UI_COMMONCHOOSEDIALOG_CANCEL);
    public const string UI_WAITINGDIALOG_WAIT = nameof(UI_WAITINGDIALOG_WAIT);
    public const string UI_LOADBOARD_LOADING = nameof(UI_LOADBOARD_LOADING);
    public const string UI_SETTINGDIALOG_TITLE = nameof(UI_SETTINGDIALOG_TITLE);
    public const string UI_SETTINGDIALOG_AUDIO = nameof(UI_SETTINGDIALOG_AUDIO);
    public const string UI_SETTINGDIALOG_VIBRATION = nameof(UI_SETTINGDIALOG_VIBRATION);
    public const string UI_SETTINGDIALOG_ON = nameof(UI_SETTINGDIALOG_ON);
    public const string UI_SETTINGDIALOG_OFF = nameof(UI_SETTINGDIALOG_OFF);
    /// <summary>
    /// The mixed case is part of the key. Strings compare by case in C#, so "UI_COMMONTIP_4" would
    /// be a different key. UI_CommonTip_3 stands with the lucky wheel keys.
    /// </summary>
    public const string UI_CommonTip_4 = nameof(UI_CommonTip_4);
    public const string UI_CommonTip_5 = nameof(UI_CommonTip_5);
    /// <summary>
    /// A number at the end makes a key of its own; nothing links it to UI_ADSDIAMONDDIALOG_BTNADS
    /// below, and each needs its own dictionary entry.
    /// </summary>
    public const string UI_ADSDIAMONDDIALOG_BTNADS_1 = nameof(UI_ADSDIAMONDDIALOG_BTNADS_1);
    /// <summary>
    /// Keys need not start with UI_; this one and several below go without the prefix.
    /// BUFFITEM_BTNBUY_1 is listed with the shop screen.
    /// </summary>
    public const string BUFFITEM_BTNBUY = nameof(BUFFITEM_BTNBUY);
    public const string BUY_Failed = nameof(BUY_Failed);
    public const string UI_DAILYSIGNDIALOG_SIGNCLICK = nameof(UI_DAILYSIGNDIALOG_SIGNCLICK);
    public const string UI_ADSDIAMONDDIALOG_BTNADS = nameof(UI_ADSDIAMONDDIALOG_BTNADS);
    /// <summary>
    /// The other GETREWARD keys, without a number and with 2 to 4, stand in the lucky wheel group;
    /// search by name before adding one, as the groups don't hold complete families.
    /// </summary>
    public const string UI_LUCKYTURNITEM_GETREWARD_1 = nameof(UI_LUCKYTURNITEM_GETREWARD_1);
    public const string UI_ADSCOINDIALOG_TITLE = nameof(UI_ADSCOINDIALOG_TITLE);
    public const string UI_ADSCOINDIALOG_LINE = nameof(UI_ADSCOINDIALOG_LINE);
    public const string UI_ADSDIAMONDDIALOG_TITLE = nameof(UI_ADSDIAMONDDIALOG_TITLE);
    public const string UI_ADSDIAMONDDIALOG_TIMES = nameof(UI_ADSDIAMONDDIALOG_TIMES);
    public const string UI_ADSDIALOG_WATCH = nameof(UI_ADSDIALOG_WATCH);
    public const string UI_ADSOVERLAY_SPONSOR = nameof(UI_ADSOVERLAY_SPONSOR);
    public const string UI_ADSOVERLAY_THANKS = nameof(UI_ADSOVERLAY_THANKS);
    public const string UI_ADSOVERLAY_SKIP = nameof(UI_ADSOVERLAY_SKIP);
    public const string UI_ADSOVERLAY_COUNTDOWN = nameof(UI_ADSOVERLAY_COUNTDOWN);
    public const string UI_SAVEPROBLEMDIALOG_TITLE = nameof(UI_SAVEPROBLEMDIALOG_TITLE);
    /// <summary>
    /// This name is also the beginning of the next one. A lookup needs the full key, but a text
    /// search for it finds both.
    /// </summary>
    public const string UI_SAVEPROBLEMDIALOG_RESTORED = nameof(UI_SAVEPROBLEMDIALOG_RESTORED);
    public const string UI_SAVEPROBLEMDIALOG_RESTORED_MISSING = nameof(UI_SAVEPROBLEMDIALOG_RESTORED_MISSING);
    public const string UI_SAVEPROBLEMDIALOG_AFRESH = nameof(UI_SAVEPROBLEMDIALOG_AFRESH);
    /// <summary>
    /// Paired like the two RESTORED keys: the longer name with _DAMAGED is a separate text, not an
    /// addition to this one.
    /// </summary>
    public const string UI_SAVEPROBLEMDIALOG_NOTSAVING = nameof(UI_SAVEPROBLEMDIALOG_NOTSAVING);
    public const string UI_SAVEPROBLEMDIALOG_NOTSAVING_DAMAGED = nameof(UI_SAVEPROBLEMDIALOG_NOTSAVING_DAMAGED);
    public const string UI_SELLCANNONDIALOG_ONUISHOWARGS = nameof(UI_SELLCANNONDIALOG_ONUISHOWARGS);
    public const string UI_SELLCANNONDIALOG_TITLE = nameof(UI_SELLCANNONDIALOG_TITLE);
    public const string UI_SELLCANNONDIALOG_SELLFOR = nameof(UI_SELLCANNONDIALOG_SELLFOR);
    public const string UI_SELLCANNONDIALOG_SELL = nameof(UI_SELLCANNONDIALOG_SELL);
    public const string UI_SELLCANNONDIALOG_SOLD = nameof(UI_SELLCANNONDIALOG_SOLD);
    /// <summary>
    /// The two BREACH keys lack the DIALOG part that the other bank keys carry, so a search for
    /// UI_BANKDIALOG misses them.
    /// </summary>
    public const string UI_BANK_BREACH = nameof(UI_BANK_BREACH);
    public const string UI_BANK_BREACH_FULL = nameof(UI_BANK_BREACH_FULL);
    public const string UI_BANKDIALOG_TITLE = nameof(UI_BANKDIALOG_TITLE);
    public const string UI_BANKDIALOG_LINE = nameof(UI_BANKDIALOG_LINE);
    public const string UI_BANKDIALOG_ADS = nameof(UI_BANKDIALOG_ADS);
    public const string UI_BANKDIALOG_TAKEN = nameof(UI_BANKDIALOG_TAKEN);
    /// <summary>
    /// These belong to the same dialog prefix as the UI_SETTINGDIALOG keys near the top. A further
    /// language choice needs its own LANG constant here and an entry in each dictionary.
    /// </summary>
    public const string UI_SETTINGDIALOG_LANGUAGE = nameof(UI_SETTINGDIALOG_LANGUAGE);
    public const string UI_SETTINGDIALOG_LANG_ZH = nameof(UI_SETTINGDIALOG_LANG_ZH);
    public const string UI_SETTINGDIALOG_LANG_ZHT = nameof(UI_SETTINGDIALOG_LANG_ZHT);
    public const string UI_SETTINGDIALOG_LANG_EN = nameof(UI_SETTINGDIALOG_LANG_EN);

    // Buying and unlocking cannons.
    public const string UI_UNLOCKCANNONDIALOG_TITLE = nameof(UI_UNLOCKCANNONDIALOG_TITLE);
    public const string UI_UNLOCKCANNONDIALOG_REWARD = nameof(UI_UNLOCKCANNONDIALOG_REWARD);
    public const string UI_UNLOCKCANNONDIALOG_GET = nameof(UI_UNLOCKCANNONDIALOG_GET);
    /// <summary>
    /// Several dialogs have a DOUBLE key of their own, so the wording can differ from dialog to
    /// dialog; changing one text leaves the others as they are.
    /// </summary>
    public const string UI_UNLOCKCANNONDIALOG_DOUBLE = nameof(UI_UNLOCKCANNONDIALOG_DOUBLE);
    public const string UI_UPCANNONLVDIALOG_TITLE = nameof(UI_UPCANNONLVDIALOG_TITLE);
    public const string UI_UPCANNONLVDIALOG_LINE = nameof(UI_UPCANNONLVDIALOG_LINE);
    public const string UI_UPCANNONLVDIALOG_BTNADS = nameof(UI_UPCANNONLVDIALOG_BTNADS);
    public const string UI_UPCANNONLVDIALOG_CLOSE = nameof(UI_UPCANNONLVDIALOG_CLOSE);
    // The shop screen.
    public const string BUFFITEM_BTNBUY_1 = nameof(BUFFITEM_BTNBUY_1);
    /// <summary>
    /// Two separate keys again, with and without the number; swapping them compiles and shows only
    /// as a wrong text.
    /// </summary>
    public const string BUFFITEM_UPDATECELL = nameof(BUFFITEM_UPDATECELL);
    public const string BUFFITEM_UPDATECELL_1 = nameof(BUFFITEM_UPDATECELL_1);
    public const string CANNONITEM_BTNCOINBUY = nameof(CANNONITEM_BTNCOINBUY);
    /// <summary>
    /// Shares its prefix with the TITLE and LINE keys in the boosts group, though it is listed with
    /// the shop.
    /// </summary>
    public const string UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND = nameof(UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND);
    public const string UI_SHOPDIALOG_TITLE = nameof(UI_SHOPDIALOG_TITLE);
    public const string UI_SHOPDIALOG_TAB_CANNON = nameof(UI_SHOPDIALOG_TAB_CANNON);
    public const string UI_SHOPDIALOG_TAB_BUFF = nameof(UI_SHOPDIALOG_TAB_BUFF);
    public const string UI_SHOPDIALOG_ATK = nameof(UI_SHOPDIALOG_ATK);
    public const string UI_SHOPDIALOG_RATE = nameof(UI_SHOPDIALOG_RATE);
    public const string UI_SHOPDIALOG_FREE = nameof(UI_SHOPDIALOG_FREE);
    public const string UI_SHOPDIALOG_OWNED = nameof(UI_SHOPDIALOG_OWNED);
    public const string UI_SHOPDIALOG_LOCKED = nameof(UI_SHOPDIALOG_LOCKED);
    public const string UI_SHOPDIALOG_LV = nameof(UI_SHOPDIALOG_LV);
    public const string UI_SHOPDIALOG_COST = nameof(UI_SHOPDIALOG_COST);

    // The window's notices.
    public const string UI_SCREENSHOT_SAVED = nameof(UI_SCREENSHOT_SAVED);

    // The career and rank dialogs.
    public const string UI_CAREERDIALOG_TITLE = nameof(UI_CAREERDIALOG_TITLE);
    public const string UI_CAREERDIALOG_CHANGERANK = nameof(UI_CAREERDIALOG_CHANGERANK);
    public const string UI_CAREERDIALOG_KILLS = nameof(UI_CAREERDIALOG_KILLS);
    public const string UI_CHANGERANKDIALOG_TITLE = nameof(UI_CHANGERANKDIALOG_TITLE);
    public const string UI_CHANGERANKDIALOG_CURRENTATK = nameof(UI_CHANGERANKDIALOG_CURRENTATK);
    public const string UI_CHANGERANKDIALOG_RECOMMENDATK = nameof(UI_CHANGERANKDIALOG_RECOMMENDATK);
    /// <summary>
    /// UP and DOWN are keys apart from the four BTNUPRANK and BTNDOWNRANK ones below, which come in
    /// pairs with and without _1.
    /// </summary>
    public const string UI_CHANGERANKDIALOG_UP = nameof(UI_CHANGERANKDIALOG_UP);
    public const string UI_CHANGERANKDIALOG_DOWN = nameof(UI_CHANGERANKDIALOG_DOWN);
    public const string UI_CHANGERANKDIALOG_BTNUPRANK = nameof(UI_CHANGERANKDIALOG_BTNUPRANK);
    public const string UI_CHANGERANKDIALOG_BTNUPRANK_1 = nameof(UI_CHANGERANKDIALOG_BTNUPRANK_1);
    public const string UI_CHANGERANKDIALOG_BTNDOWNRANK = nameof(UI_CHANGERANKDIALOG_BTNDOWNRANK);
    public const string UI_CHANGERANKDIALOG_BTNDOWNRANK_1 = nameof(UI_CHANGERANKDIALOG_BTNDOWNRANK_1);
    public const string UI_RANKREWARDDIALOG_TITLE = nameof(UI_RANKREWARDDIALOG_TITLE);
    public const string UI_RANKREWARDDIALOG_GET = nameof(UI_RANKREWARDDIALOG_GET);
    public const string UI_RANKREWARDDIALOG_DOUBLE = nameof(UI_RANKREWARDDIALOG_DOUBLE);
    public const string UI_RANKREWARDDIALOG_ONENABLE = nameof(UI_RANKREWARDDIALOG_ONENABLE);
    /// <summary>
    /// Mixed case as with the CommonTip keys. Its sibling UI_RankingItem_2 stands in the
    /// leaderboard group.
    /// </summary>
    public const string UI_RankingItem_1 = nameof(UI_RankingItem_1);
    // ---- lucky wheel ----
    public const string UI_CommonTip_3 = nameof(UI_CommonTip_3);
    /// <summary>
    /// Three similar keys exist for this dialog: BTNOK_1 here, OK further down, and BTNOK under
    /// offline income. They are easy to confuse, and the compiler accepts any of them.
    /// </summary>
    public const string UI_LUCKYTURNUPGRADEDIALOG_BTNOK_1 = nameof(UI_LUCKYTURNUPGRADEDIALOG_BTNOK_1);
    public const string UI_LUCKYTURNITEM_BTNADS = nameof(UI_LUCKYTURNITEM_BTNADS);
    public const string UI_LUCKYTURNITEM_BTNADS_1 = nameof(UI_LUCKYTURNITEM_BTNADS_1);
    public const string UI_LUCKYTURNITEM_TURNWHEEL = nameof(UI_LUCKYTURNITEM_TURNWHEEL);
    /// <summary>
    /// The number 1 of this family is in the first block of the class, not here.
    /// </summary>
    public const string UI_LUCKYTURNITEM_GETREWARD = nameof(UI_LUCKYTURNITEM_GETREWARD);
    public const string UI_LUCKYTURNITEM_GETREWARD_2 = nameof(UI_LUCKYTURNITEM_GETREWARD_2);
    public const string UI_LUCKYTURNITEM_GETREWARD_3 = nameof(UI_LUCKYTURNITEM_GETREWARD_3);
    public const string UI_LUCKYTURNITEM_GETREWARD_4 = nameof(UI_LUCKYTURNITEM_GETREWARD_4);
    /// <summary>
    /// A complete key although it ends where the next three go on; it is not just a common prefix.
    /// </summary>
    public const string UI_LUCKYTURNDIALOG = nameof(UI_LUCKYTURNDIALOG);
    public const string UI_LUCKYTURNDIALOG_TITLE = nameof(UI_LUCKYTURNDIALOG_TITLE);
    public const string UI_LUCKYTURNDIALOG_SPIN = nameof(UI_LUCKYTURNDIALOG_SPIN);
    public const string UI_LUCKYTURNDIALOG_UPGRADE = nameof(UI_LUCKYTURNDIALOG_UPGRADE);
    public const string UI_LUCKYTURNUPGRADEDIALOG_TITLE = nameof(UI_LUCKYTURNUPGRADEDIALOG_TITLE);
    public const string UI_LUCKYTURNUPGRADEDIALOG_OK = nameof(UI_LUCKYTURNUPGRADEDIALOG_OK);
    public const string UI_MAINLEFT_LUCKYTURN = nameof(UI_MAINLEFT_LUCKYTURN);
    /// <summary>
    /// The names run from 1 to 6, not from 0. As value and name are equal, "UI_LUCKYTURNITEM_NAME_"
    /// + 3 gives the same string as UI_LUCKYTURNITEM_NAME_3, but the compiler doesn't check a key
    /// built that way, so 0 or 7 would name no constant here.
    /// </summary>
    public const string UI_LUCKYTURNITEM_NAME_1 = nameof(UI_LUCKYTURNITEM_NAME_1);
    public const string UI_LUCKYTURNITEM_NAME_2 = nameof(UI_LUCKYTURNITEM_NAME_2);
    public const string UI_LUCKYTURNITEM_NAME_3 = nameof(UI_LUCKYTURNITEM_NAME_3);
    public const string UI_LUCKYTURNITEM_NAME_4 = nameof(UI_LUCKYTURNITEM_NAME_4);
    public const string UI_LUCKYTURNITEM_NAME_5 = nameof(UI_LUCKYTURNITEM_NAME_5);
    public const string UI_LUCKYTURNITEM_NAME_6 = nameof(UI_LUCKYTURNITEM_NAME_6);
    /// <summary>
    /// The daily sign keys begin here, still under the lucky wheel heading;
    /// UI_DAILYSIGNDIALOG_SIGNCLICK is in the first block.
    /// </summary>
    public const string UI_DAILYSIGNDIALOG_TITLE = nameof(UI_DAILYSIGNDIALOG_TITLE);
    public const string UI_DAILYSIGNDIALOG_DAY = nameof(UI_DAILYSIGNDIALOG_DAY);
    public const string UI_DAILYSIGNDIALOG_SIGN = nameof(UI_DAILYSIGNDIALOG_SIGN);
    public const string UI_DAILYSIGNDIALOG_DOUBLE = nameof(UI_DAILYSIGNDIALOG_DOUBLE);
    public const string UI_DAILYSIGNDIALOG_TIP = nameof(UI_DAILYSIGNDIALOG_TIP);
    public const string UI_MAINLEFTPAGE_SIGN = nameof(UI_MAINLEFTPAGE_SIGN);

    // offline income
    public const string UI_LUCKYTURNUPGRADEDIALOG_BTNOK = nameof(UI_LUCKYTURNUPGRADEDIALOG_BTNOK);
    public const string UI_OFFLINEREWARDDIALOG_TITLE = nameof(UI_OFFLINEREWARDDIALOG_TITLE);
    public const string UI_OFFLINEREWARDDIALOG_LINE = nameof(UI_OFFLINEREWARDDIALOG_LINE);
    /// <summary>
    /// DOUBLE and TRIPLE are whole texts of their own, so a changed factor is not picked up here
    /// from any number in code.
    /// </summary>
    public const string UI_OFFLINEREWARDDIALOG_DOUBLE = nameof(UI_OFFLINEREWARDDIALOG_DOUBLE);
    public const string UI_OFFLINEREWARDDIALOG_TRIPLE = nameof(UI_OFFLINEREWARDDIALOG_TRIPLE);

    // ---- leaderboard ----
    public const string UI_LEADERBOARD_TITLE = nameof(UI_LEADERBOARD_TITLE);
    public const string UI_LEADERBOARD_MATCH = nameof(UI_LEADERBOARD_MATCH);
    public const string UI_LEADERBOARD_ME = nameof(UI_LEADERBOARD_ME);
    public const string UI_LEADERBOARD_NICKNAME = nameof(UI_LEADERBOARD_NICKNAME);
    public const string UI_LEADERBOARD_MYATK = nameof(UI_LEADERBOARD_MYATK);
    public const string UI_RankingItem_2 = nameof(UI_RankingItem_2);

    // secret levels
    public const string SECRETITEM_UPDATECELL_1 = nameof(SECRETITEM_UPDATECELL_1);
    /// <summary>
    /// Ends in ONUISHOW, while the similar keys for selling a cannon and for the challenge end in
    /// ONUISHOWARGS; the endings are not interchangeable.
    /// </summary>
    public const string UI_CHOOSESECRETDIALOG_ONUISHOW = nameof(UI_CHOOSESECRETDIALOG_ONUISHOW);
    public const string UI_CHOOSESECRETDIALOG_TITLE = nameof(UI_CHOOSESECRETDIALOG_TITLE);
    public const string UI_CHOOSESECRETDIALOG_TIMES = nameof(UI_CHOOSESECRETDIALOG_TIMES);
    /// <summary>
    /// Grouped by subject, not by prefix: the other UI_MAINBOARD key, UI_MAINBOARD_CHALLENGE, is
    /// with the challenge.
    /// </summary>
    public const string UI_MAINBOARD_SECRET = nameof(UI_MAINBOARD_SECRET);

    // big reward box
    public const string UI_BIGREWARDBOXDIALOG_TITLE = nameof(UI_BIGREWARDBOXDIALOG_TITLE);
    public const string UI_BIGREWARDBOXDIALOG_LINE = nameof(UI_BIGREWARDBOXDIALOG_LINE);
    public const string UI_BIGREWARDBOXDIALOG_BTNADS = nameof(UI_BIGREWARDBOXDIALOG_BTNADS);
    public const string UI_BIGREWARDBOXDIALOG_CLOSE = nameof(UI_BIGREWARDBOXDIALOG_CLOSE);
    // boosts: auto-merge and double speed
    public const string UI_AUTOCOMPOSEDIALOG_TITLE = nameof(UI_AUTOCOMPOSEDIALOG_TITLE);
    /// <summary>
    /// Each of the two boost dialogs has its own TITLE and LINE, while GAIN, FREE and FULL carry
    /// the neutral prefix UI_BOOSTDIALOG.
    /// </summary>
    public const string UI_AUTOCOMPOSEDIALOG_LINE = nameof(UI_AUTOCOMPOSEDIALOG_LINE);
    public const string UI_DOUBLESPEEDDIALOG_TITLE = nameof(UI_DOUBLESPEEDDIALOG_TITLE);
    public const string UI_DOUBLESPEEDDIALOG_LINE = nameof(UI_DOUBLESPEEDDIALOG_LINE);
    public const string UI_BOOSTDIALOG_GAIN = nameof(UI_BOOSTDIALOG_GAIN);
    public const string UI_BOOSTDIALOG_FREE = nameof(UI_BOOSTDIALOG_FREE);
    public const string UI_BOOSTDIALOG_FULL = nameof(UI_BOOSTDIALOG_FULL);

    // start screen
    public const string UI_TITLE_TAGLINE = nameof(UI_TITLE_TAGLINE);
    // flying bonus
    public const string UI_UFOBONUSDIALOG_TITLE = nameof(UI_UFOBONUSDIALOG_TITLE);
    public const string UI_UFOBONUSDIALOG_LINE = nameof(UI_UFOBONUSDIALOG_LINE);

    // matching and the challenge
    public const string UI_MATCHINGDIALOG_TITLE = nameof(UI_MATCHINGDIALOG_TITLE);
    public const string UI_MATCHINGDIALOG_WAIT = nameof(UI_MATCHINGDIALOG_WAIT);
    public const string UI_MATCHINGDIALOG_FOUND = nameof(UI_MATCHINGDIALOG_FOUND);
    public const string UI_MATCHINGDIALOG_CANCEL = nameof(UI_MATCHINGDIALOG_CANCEL);
    public const string UI_CHALLENGEDIALOG_TITLE = nameof(UI_CHALLENGEDIALOG_TITLE);
    public const string UI_CHALLENGEDIALOG_ONUISHOWARGS = nameof(UI_CHALLENGEDIALOG_ONUISHOWARGS);
    public const string UI_CHALLENGEDIALOG_SHOW = nameof(UI_CHALLENGEDIALOG_SHOW);
    public const string UI_CHALLENGEDIALOG_OK = nameof(UI_CHALLENGEDIALOG_OK);
    public const string UI_CHALLENGEDIALOG_DEFUSE = nameof(UI_CHALLENGEDIALOG_DEFUSE);
    public const string UI_MAINBOARD_CHALLENGE = nameof(UI_MAINBOARD_CHALLENGE);
    // tutorial hints
    public const string UI_TOTURIAL_BUYCANNON = nameof(UI_TOTURIAL_BUYCANNON);
    /// <summary>
    /// TOTURIAL is spelt this way in all the hint keys and is part of their values. Correcting it
    /// here alone would make the constants ask for keys the dictionaries don't have.
    /// </summary>
    public const string UI_TOTURIAL_COMPOSECANNON = nameof(UI_TOTURIAL_COMPOSECANNON);
    public const string UI_TOTURIAL_CANNONFIGHT = nameof(UI_TOTURIAL_CANNONFIGHT);
    public const string UI_TOTURIAL_MANUALAIM = nameof(UI_TOTURIAL_MANUALAIM);
    public const string UI_TOTURIAL_UPGRADELEVEL = nameof(UI_TOTURIAL_UPGRADELEVEL);
    /// <summary>
    /// This and the next name both extend UI_TOTURIAL_UPGRADELEVEL; all three are separate keys
    /// with separate texts.
    /// </summary>
    public const string UI_TOTURIAL_UPGRADELEVELINCAREER = nameof(UI_TOTURIAL_UPGRADELEVELINCAREER);
    public const string UI_TOTURIAL_UPGRADELEVELINCHANGERANK = nameof(UI_TOTURIAL_UPGRADELEVELINCHANGERANK);
    public const string UI_TOTURIAL_OPENSECRET = nameof(UI_TOTURIAL_OPENSECRET);
    public const string UI_TOTURIAL_OPENSHOP = nameof(UI_TOTURIAL_OPENSHOP);
    public const string UI_TOTURIAL_OPENBUFF = nameof(UI_TOTURIAL_OPENBUFF);
    public const string UI_TOTURIAL_BUYBUFF = nameof(UI_TOTURIAL_BUYBUFF);
    // battle board and battle end
    public const string UI_BATTLEBOARD_TIP = nameof(UI_BATTLEBOARD_TIP);
    public const string UI_BATTLEBOARD_ME = nameof(UI_BATTLEBOARD_ME);
    public const string UI_BATTLEBOARD_VS = nameof(UI_BATTLEBOARD_VS);
    public const string UI_BATTLEBOARD_RIVAL = nameof(UI_BATTLEBOARD_RIVAL);
    public const string UI_BATTLEENDDIALOG_WIN = nameof(UI_BATTLEENDDIALOG_WIN);
    public const string UI_BATTLEENDDIALOG_LOSE = nameof(UI_BATTLEENDDIALOG_LOSE);
    public const string UI_BATTLEENDDIALOG_SCORE = nameof(UI_BATTLEENDDIALOG_SCORE);
    public const string UI_BATTLEENDDIALOG_REWARD = nameof(UI_BATTLEENDDIALOG_REWARD);
    public const string UI_BATTLEENDDIALOG_OK = nameof(UI_BATTLEENDDIALOG_OK);
    public const string UI_BATTLEENDDIALOG_DOUBLE = nameof(UI_BATTLEENDDIALOG_DOUBLE);
    public const string UI_BATTLEENDDIALOG_NO = nameof(UI_BATTLEENDDIALOG_NO);
    // secret level play and results
    public const string UI_SECRETENDDIALOG_WIN = nameof(UI_SECRETENDDIALOG_WIN);
    /// <summary>
    /// WIN and LOSE each have a longer partner ending in INFO below; the short and the long key are
    /// looked up independently.
    /// </summary>
    public const string UI_SECRETENDDIALOG_LOSE = nameof(UI_SECRETENDDIALOG_LOSE);
    public const string UI_SECRETENDDIALOG_WININFO = nameof(UI_SECRETENDDIALOG_WININFO);
    public const string UI_SECRETENDDIALOG_LOSEINFO = nameof(UI_SECRETENDDIALOG_LOSEINFO);
    public const string UI_SECRETENDDIALOG_BACK = nameof(UI_SECRETENDDIALOG_BACK);
    public const string UI_SECRETENDDIALOG_DOUBLE = nameof(UI_SECRETENDDIALOG_DOUBLE);
    public const string UI_SECRETENDDIALOG_AGAIN = nameof(UI_SECRETENDDIALOG_AGAIN);
    public const string UI_SECRETENDDIALOG_PASS = nameof(UI_SECRETENDDIALOG_PASS);
    /// <summary>
    /// The prefix is UI_SECRETBOARD here, not UI_SECRETENDDIALOG, so a search for the latter
    /// doesn't find this key.
    /// </summary>
    public const string UI_SECRETBOARD_HINT = nameof(UI_SECRETBOARD_HINT);
}
