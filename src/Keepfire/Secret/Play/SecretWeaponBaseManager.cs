using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Secret.Play;

/// <summary>The secret scene's firing positions; only the first holds a cannon, of the level's own number.</summary>
public sealed class SecretWeaponBaseManager : GenericSingleton<SecretWeaponBaseManager>
{
    public readonly List<WeaponBase> WeaponList = new();

    /// <summary>The cannon standing on the first position, once placed.</summary>
    public Cannon? Cannon { get; private set; }

    /// <summary>Takes the cannon of the level's number from the pool onto the first position.</summary>
    public void InitCannon()
    {
        var client = Client.Ins;
        int level = client?.Secret?.CurrentPointLv ?? 0;
        if (WeaponList.Count == 0 || client?.Cannon?.GetCannonData(level) is not { } row)
        {
            Log.Error("[Secret] no cannon of level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " for the secret level");
            return;
        }
        Cannon = BoardView.ShowCannon(row, WeaponList[0]);
    }
}
