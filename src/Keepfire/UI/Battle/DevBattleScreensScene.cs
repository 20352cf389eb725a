using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// A developer scene (--scene battle-screens): the battle board over two stand-in lanes, its opening first; from
/// frame <see cref="WinStage"/> the result of a won battle with a ranking reward, from
/// <see cref="LoseStage"/> the result of a lost one. There is no hub here, so the figures are typical ones.
/// </summary>
public static class DevBattleScreensScene
{
    public const string Name = "battle-screens";
    public const int WinStage = 150, LoseStage = 300;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    static void Build(GameEngine engine)
    {
        if (LocalizedDict.Ins.Loaded.Count == 0) LocalizationStartup.Run();
        if (AudioManager.Ins is null) AudioManager.Create();
        UI.Create();
        ModMenu.Ins!.CloseAll(true);
        BuildLanes();
        var field = new Node("DevBattle").AddComponent(new Director());
        var board = BattleBoard.Show()?.Find<BattleBoard>();
        if (board is null) return;
        board.Field = field;
        board.txtEnemyName.Text = board.txtName.Text = LocalizedUtil.T(LString.UI_LEADERBOARD_NICKNAME, "Marlow");
        board.txtPlayerName.Text = LocalizedUtil.T(LString.UI_LEADERBOARD_NICKNAME, "Keeper");
        board.txtScore.Text = LocalizedUtil.T(LString.UI_RankingItem_2, "1240");
        board.txtATK.Text = LocalizedUtil.T(LString.UI_RankingItem_1, Core.SUtility.FormatBigNum(48250, 2));
    }

    // Two lanes under the menu layer, where the battle field would be.
    static void BuildLanes()
    {
        var canvas = Canvas.Create("DevLanes", 0);
        var back = RectTransform.Create("Ground", canvas.Node);
        back.Stretch();
        back.Node.AddComponent(new Image { Color = new Color(0.36f, 0.5f, 0.3f) });
        foreach (var (x, color) in new[] { (-270f, new Color(0.55f, 0.42f, 0.3f)), (270f, new Color(0.5f, 0.4f, 0.32f)) })
        {
            var lane = RectTransform.Create("Lane", canvas.Node);
            lane.Place(0.5f, 0.5f, x, 120, 460, 1560);
            lane.Node.AddComponent(new Image { Color = color });
        }
    }

    sealed class Director : Behaviour, IBattleFieldView
    {
        int frames;

        public float PlayerLineDistance => 58;
        public float OpponentLineDistance => 88;
        public bool IsFinish => false;
        public bool IsPlayerWin => false;

        protected override void Update()
        {
            frames++;
            if (frames == WinStage)
            {
                var d = BattleEndDialog.Show(true, 17)?.Find<BattleEndDialog>();
                if (d is not null) d.txtDiamond.Text = "+60";
            }
            if (frames == LoseStage)
            {
                ModMenu.Ins?.Back(true);
                BattleEndDialog.Show(false, -9);
            }
        }
    }
}
