using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Framework.Localization;
using Keepfire.Platform.Desktop;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// A developer scene (--scene ads): over the placeholder board, the free-coin dialog, then from frame
/// <see cref="DiamondStage"/> the free-diamond dialog, then from <see cref="SponsorStage"/> the desktop's sponsor card.
/// </summary>
public static class DevAdsScene
{
    public const string Name = "ads";
    public const int DiamondStage = 120, SponsorStage = 240;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    static void Build(GameEngine engine)
    {
        if (LocalizedDict.Ins.Loaded.Count == 0) LocalizationStartup.Run();
        if (AudioManager.Ins is null) AudioManager.Create();
        engine.Resources.EnsureTemplate(DevDialogsScene.BoardPath, DevDialogsScene.BuildBoard);
        UI.Create();
        var menu = ModMenu.Ins!;
        menu.CloseAll(true);
        menu.Cover(new[] { DevDialogsScene.BoardPath }, false);
        new Node("DevAds").AddComponent(new Director());
    }

    sealed class Director : Behaviour
    {
        UIGroup? open;
        int frames;

        protected override void Start()
        {
            open = AdsCoinDialog.Show();
            // No hub here, so no price: show a typical amount.
            if (open?.Find<AdsCoinDialog>() is { } d) d.txtCoin.Text = "+" + Core.SUtility.FormatBigNum(9375, 2);
        }

        protected override void Update()
        {
            frames++;
            if (frames == DiamondStage)
            {
                open?.Close();
                open = AdsDiamondDialog.Show();
            }
            if (frames == SponsorStage) SponsorOverlay.Open(Engine, 10, rewarded: true, _ => { });
        }
    }
}
