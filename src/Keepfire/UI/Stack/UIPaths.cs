namespace Keepfire.UI;

/// <summary>
/// Where every page of the game lives and how its <c>Show</c> opens it: boards cover the screen; dialogs
/// open as an overlay over the dimmed backdrop ("UI/Menu/AlphaBGBlock"), over the lighter block
/// ("UI/Menu/AlphaBlock"), or alone. Use the arrays as the paths of <c>Cover</c> and <c>Overlay</c>.
/// </summary>
public static class UIPaths
{
    public const string Menu = "UI/Menu/";

    // Boards (cover).
    public const string MainBoard = Menu + "MainBoard", BattleBoard = Menu + "BattleBoard", SecretBoard = Menu + "SecretBoard";

    // Over the backdrop.
    public const string BankDialog = Menu + "BankDialog", ShopDialog = Menu + "ShopDialog", DailySignDialog = Menu + "DailySignDialog",
        OfflineRewardDialog = Menu + "OfflineRewardDialog", LuckyTurnUpgradeDialog = Menu + "LuckyTurnUpgradeDialog",
        SettingDialog = Menu + "SettingDialog", CareerDialog = Menu + "CareerDialog", ChangeRankDialog = Menu + "ChangeRankDialog",
        ChallengeDialog = Menu + "ChallengeDialog", LeaderBoard = Menu + "LeaderBoard", ChooseSecretDialog = Menu + "ChooseSecretDialog",
        AutoComposeDialog = Menu + "AutoComposeDialog", DoubleSpeedDialog = Menu + "DoubleSpeedDialog",
        UnlockCannonDialog = Menu + "UnlockCannonDialog", UFOBonusDialog = Menu + "UFOBonusDialog", AdsCoinDialog = Menu + "AdsCoinDialog",
        AdsDiamondDialog = Menu + "AdsDiamondDialog", RedeemCodeDialog = Menu + "RedeemCodeDialog";

    // Over the block.
    public const string LuckyTurnDialog = Menu + "LuckyTurnDialog", CommonChooseDialog = Menu + "CommonChooseDialog", IAPDialog = Menu + "IAPDialog",
        BigRewardBoxDialog = Menu + "BigRewardBoxDialog", RankRewardDialog = Menu + "RankRewardDialog", SellCannonDialog = Menu + "SellCannonDialog",
        UpCannonLvDialog = Menu + "UpCannonLvDialog", AutoComposeEffect = Menu + "AutoComposeEffect", DoubleSpeedEffect = Menu + "DoubleSpeedEffect";

    // Alone.
    public const string ToturialDialog = Menu + "ToturialDialog", MatchingDialog = Menu + "MatchingDialog", BattleEndDialog = Menu + "BattleEndDialog",
        SecretEndDialog = Menu + "SecretEndDialog", WaitingDialog = Menu + "WaitingDialog";

    public const string LoadBoard = "UI/Load/LoadBoard";
    public const string CommonTip = "UI/CommonTip";

    /// <summary>The dimmed backdrop, then the dialog: one group.</summary>
    public static string[] WithBackdrop(string dialog) => new[] { UITemplates.AlphaBGBlock, dialog };

    /// <summary>The lighter block, then the dialog: one group.</summary>
    public static string[] WithBlock(string dialog) => new[] { UITemplates.AlphaBlock, dialog };
}
