using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Battle.Field;

/// <summary>
/// A developer scene (--scene battle): the game starts as usual on the data folder, and once the career
/// board is up it switches into a battle against a fixed opponent. The player brings the cannons of the
/// career wall, or a fixed set when the wall is empty; the battle is scored +20 / −10 and logged.
/// </summary>
public static class DevBattleScene
{
    public const string Name = "battle";
    public static readonly int[] Opponent = { 6, 9, 12, 9, 6 };
    public static readonly int[] PlayerWhenWallEmpty = { 8, 10, 12, 10, 8 };

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    static void Build(GameEngine engine)
    {
        var client = GameStart.Run(engine);
        var node = new Node("DevBattle");
        node.KeepAcrossLoads();
        node.AddComponent(new Director { Client = client });
    }

    sealed class Director : Behaviour
    {
        public Client? Client;
        float boardTime;

        protected override void Update()
        {
            var client = Client;
            if (client is not { Inited: true } || client.Game.IsLoadingScene || Engine.Scenes.Active.Name != GameModule.MainScene) return;
            // A second of the board first: the launch dialogs have come (the switch closes them) and the
            // career scene has started.
            boardTime += Time.UnscaledDeltaTime;
            if (boardTime < 1) return;
            var wall = client.Cannon.weaponCannonList;
            bool empty = true;
            for (int i = 0; i < wall.Count; i++) empty &= wall[i] <= 0;
            var setup = new BattleFieldSetup
            {
                OpponentCannons = Opponent,
                PlayerCannons = empty ? PlayerWhenWallEmpty : null,
                RefreshScore = static (win, answer) =>
                {
                    Log.Info("[Battle] developer battle " + (win ? "won" : "lost"));
                    answer(win ? 20 : -10);
                },
            };
            client.Seams.BattleSetup.Fill(() => setup);
            client.Game.ChangeScene(GameMode.Battle, showLoading: false);
            Node.Destroy();
        }
    }
}
