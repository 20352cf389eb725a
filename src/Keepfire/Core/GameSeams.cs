using Keepfire.Board;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Core;

/// <summary>
/// One hook of the running game that a later screen, the tutorial or a scene object fills. Code that needs
/// it calls <see cref="Reach"/>: while nothing fills it that answers null, and the first time it logs what
/// is missing, so a feature left without its screen says so instead of doing nothing unseen.
/// </summary>
public sealed class Seam<T> where T : class
{
    readonly string name, missing;
    T? value;
    bool reported;

    public Seam(string name, string missing, T? filler = null)
    {
        this.name = name;
        this.missing = missing;
        value = filler;
    }

    /// <summary>The filler without reaching the seam; a scene object that went with its scene no longer counts.</summary>
    public T? Value => value is Component { IsDestroyed: true } or Component { IsAttached: false } ? null : value;

    public bool IsFilled => Value is not null;

    /// <summary>Puts a filler in (null empties the seam).</summary>
    public void Fill(T? filler) => value = filler;

    /// <summary>Empties the seam if it still holds this filler (a scene object leaving after a newer one came).</summary>
    public void Clear(T filler)
    {
        if (ReferenceEquals(value, filler)) value = null;
    }

    /// <summary>The filler, or null after saying (once) what is missing.</summary>
    public T? Reach()
    {
        var v = Value;
        if (v is null && !reported)
        {
            reported = true;
            Log.Info("[Seams] " + name + " is not filled: " + missing);
        }
        return v;
    }

    public override string ToString() => name;
}

/// <summary>
/// What later screens and subsystems plug into, one set per running game (<see cref="Client.Seams"/>).
/// Tests replace a seam through the hub they started; a new hub starts with every seam as built.
/// </summary>
public sealed class GameSeams
{
    // ---- the board ----

    /// <summary>Asks whether to sell a cannon of this row; the answer must come exactly once (closing is "no").</summary>
    public readonly Seam<Action<CannonData, Action<bool>>> Sell =
        new("Sell", "no sell question: a cannon dropped on the trash stays", SellCannonDialog.Ask);

    /// <summary>Celebrates a newly obtained highest level (the unlock dialog).</summary>
    public readonly Seam<Action<CannonData>> Unlock =
        new("Unlock", "no unlock dialog: a new highest level is not celebrated", static row => UnlockCannonDialog.Show(row));

    /// <summary>
    /// Offers the cannons of a tapped big box, of this row (true: paid with diamonds, false: paid by a video);
    /// the answer comes at most once, none when the offer is closed. Emptied, a tap leaves the box waiting.
    /// </summary>
    public readonly Seam<Action<CannonData, Action<bool>>> BigRewardBox =
        new("BigRewardBox", "no big box offer: a tapped big box stays where it is", Keepfire.UI.BigRewardBoxDialog.Offer);

    /// <summary>The tutorial's say in which cannon may be picked up.</summary>
    public readonly Seam<Func<Cannon, bool>> PickUpGate =
        new("PickUpGate", "no tutorial: every cannon may be picked up");

    /// <summary>The tutorial's say in where a lifted cannon may be let go (its target place, and whether the pointer is over the UI).</summary>
    public readonly Seam<Func<Cannon, BoardPlace?, bool, bool>> ReleaseGate =
        new("ReleaseGate", "no tutorial: a cannon may be let go anywhere");

    // ---- combat ----

    /// <summary>The living enemies the cannons aim at; the career wave spawner fills it while it lives.</summary>
    public readonly Seam<IAimField> AimField =
        new("AimField", "no wave spawner: cannons on the wall keep their aim");

    /// <summary>The tutorial's permission for the waves to come; unfilled, they come.</summary>
    public readonly Seam<Func<bool>> FightGate =
        new("FightGate", "no tutorial: the waves come from the start");

    // ---- the main board ----

    /// <summary>The up-level offer (the up-level dialog): gets the buy level and the answer (true: two levels up for the same price).</summary>
    public readonly Seam<Action<int, Action<bool>>> UpLevelOffer =
        new("UpLevelOffer", "no up-level dialog: the purchase on its turn goes through plainly", UpCannonLvDialog.Offer);

    /// <summary>The sign-in screen's say whether it is due now (not shown this run, a sign-in possible).</summary>
    public readonly Seam<Func<bool>> SignInDue =
        new("SignInDue", "no sign-in screen: nothing opens on resume");

    /// <summary>How the sign-in screen opens.</summary>
    public readonly Seam<Action> OpenSignIn =
        new("OpenSignIn", "no sign-in screen: nothing opens on resume");

    /// <summary>
    /// The display stand's career view (the best cannon turning): true when a dialog that shows it opens,
    /// false when that dialog goes. The stand stays in career view while any opener still holds it.
    /// </summary>
    public readonly Seam<Action<bool>> CareerView =
        new("CareerView", "no display stand: the career dialog shows no turning cannon");

    /// <summary>The tutorial's hint dialog at its manual-aim hint, while it shows.</summary>
    public readonly Seam<Func<bool>> AimHintShown =
        new("AimHintShown", "no tutorial hint: manual aim raises no tutorial event");

    /// <summary>Opens the in-app purchase dialog (diamonds for money), where the configuration offers purchases.</summary>
    public readonly Seam<Action> OpenIAP =
        new("OpenIAP", "no purchase dialog: a purchase short of diamonds shows only its tip");

    // ---- battle ----

    /// <summary>Starts matching from the leaderboard's button (the matching dialog).</summary>
    public readonly Seam<Action> Matching =
        new("Matching", "no matching dialog: the leaderboard's match button starts no battle", static () => Keepfire.UI.MatchingDialog.Show());

    /// <summary>The battle rules' share of a battle field (the opponent's cannons, the scoring), taken when the scene "Battle" is built.</summary>
    public readonly Seam<Func<Keepfire.Battle.Field.BattleFieldSetup>> BattleSetup =
        new("BattleSetup", "no battle module: the opponent brings no cannons and a battle changes no score");

    /// <summary>The result dialog of a battle: whether the player won and the score change.</summary>
    public readonly Seam<Action<bool, int>> BattleResult =
        new("BattleResult", "no battle end dialog: the end of a battle shows nothing");

    /// <summary>The battle board's fast-tapping state (its isDoubleSpeed): the player's shots trail while true.</summary>
    public readonly Seam<Func<bool>> BattleDoubleSpeed =
        new("BattleDoubleSpeed", "no battle board: the player's shots never trail");

    // ---- secret levels ----

    /// <summary>
    /// Starts the secret level of this number (its scene switch); true when the switch began. Until the
    /// secret scene is built nothing starts and the chooser's tap spends nothing.
    /// </summary>
    public readonly Seam<Func<int, bool>> StartSecretLevel =
        new("StartSecretLevel", "no secret scene: a chosen secret level is not entered", Keepfire.Secret.Play.SecretScene.Start);

    // ---- start-up ----

    /// <summary>Called in the frame whose drawing first shows the career board complete.</summary>
    public readonly Seam<Action> BoardShown =
        new("BoardShown", "nobody waits for the first board");

    /// <summary>The developer keys on the career board (a desktop setting).</summary>
    public bool DevKeys;
}
