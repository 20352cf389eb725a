/*
 * Starts the game on a damaged save with a good backup, then lets its disk run full, and checks
 * that each trouble brings one notice. The start goes through the title scene and GameStart, as
 * notices must wait until the loading page has given way to the board. Open collects the notices
 * on screen, and Tap dismisses one through the pointer.
 */
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.UI;
using Keepfire.Testing;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

public sealed class SaveProblemDialogTests
{
    /// <summary>
    /// Searches the groups of all pages, not just the top one, so a second notice hidden under
    /// another is still counted.
    /// </summary>
    static List<SaveProblemDialog> Open()
    {
        var found = new List<SaveProblemDialog>();
        foreach (var page in ModMenu.Ins!.Pages)
            foreach (var group in page.Groups)
                if (group.Find<SaveProblemDialog>() is { } d) found.Add(d);
        return found;
    }

    /// <summary>
    /// Press and release each get a step of their own, so the input sees both edges of the click.
    /// </summary>
    static void Tap(GameHost g, RectTransform rt)
    {
        var r = rt.WorldRect;
        g.Host.Input.State.PointerScreen = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        g.Host.Input.State.PointerDown = true;
        g.Host.Step();
        g.Host.Input.State.PointerDown = false;
        g.Host.Step();
    }

    [Fact]
    public void The_player_hears_once_the_board_shows_that_the_backup_was_used_and_later_that_saving_fails()
    {
        using var g = new GameHost();
        using var mount = MountedFolder.OverOrSkip(g.DataFolder, 256);
        // The main save breaks off in mid-object and cannot be parsed. The backup's 7 coins later
        // prove which of the two was loaded.
        File.WriteAllText(g.SavePath, "{\"ModPlayer\":{\"Coin\":");
        File.WriteAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName), "{\"ModPlayer\":{\"Coin\":7.0}}");
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        var client = GameStart.Run(g.Engine);
        client.Seams.SignInDue.Fill(() => false); // the day's sign-in would stand over the notice

        // Not under the loading page: only once the board is up.
        Assert.True(g.Host.StepUntil(() =>
        {
            // Checked on every step of the wait: while the loading page is up, a notice fails the
            // test at once.
            if (ModLoad.Ins is { Pages.Count: > 0 }) Assert.Empty(Open());
            return Open().Count > 0;
        }, 300));
        Assert.NotNull(ModMenu.Ins!.Pages[0].Groups[0].Find<MainBoard>());
        Assert.Equal(7.0, client.Player.Coin);
        var dialog = Assert.Single(Open());
        // The damaged save is kept under a new name, and the notice must tell the player that
        // path.
        string aside = Assert.Single(Directory.GetFiles(g.DataFolder, SaveDataFile.FileName + ".broken-*"));
        Assert.Equal(SaveNoticeKind.RestoredFromBackup, dialog.Notice.Kind);
        Assert.Contains("went back to its backup copy", dialog.txtMessage.Text, StringComparison.Ordinal);
        Assert.Contains(aside, dialog.txtMessage.Text, StringComparison.Ordinal);

        g.Host.StepFrames(30);
        Tap(g, dialog.Node.Find("Panel/BtnOK")!.GetComponent<RectTransform>()!);
        g.Host.StepFrames(5);
        // With the first notice gone, the count after the failing saves covers only the new one.
        Assert.Empty(Open());

        // The disk fills up during play: one notice however many saves fail.
        mount.Fill();
        for (int i = 0; i < 3; i++)
        {
            client.Player.Coin += 1;
            client.Save(null);
            g.Host.StepFrames(2);
        }
        dialog = Assert.Single(Open());
        Assert.Equal(SaveNoticeKind.NotSaving, dialog.Notice.Kind);
        Assert.Contains("progress is not being kept", dialog.txtMessage.Text, StringComparison.Ordinal);
        Assert.Contains(g.DataFolder, dialog.txtMessage.Text, StringComparison.Ordinal);
        // Failing saves leave the player in the main scene; play goes on.
        Assert.Equal(Client.MainSceneName, g.Engine.Scenes.Active.Name);
    }
}
