using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;

namespace Keepfire.Board;

/// <summary>
/// The firing positions of the career scene: shows the cannons the module's board holds on them when the
/// scene starts, and sums their attack. Restoring asks for no merging pass.
/// </summary>
public sealed class WeaponBaseManager : GenericSingleton<WeaponBaseManager>, IBoardAttack
{
    public readonly List<WeaponBase> WeaponList = new();
    public bool isInited;

    static CannonModule? Module => Client.Ins?.Cannon;

    protected override void Awake()
    {
        base.Awake();
        if (Client.Ins?.Player is { } p) p.WeaponAttack = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Client.Ins?.Player is { } p && ReferenceEquals(p.WeaponAttack, this)) p.WeaponAttack = null;
    }

    protected override void Start() => InitCannon();

    /// <summary>Shows the module's firing positions; the board itself is not touched.</summary>
    public void InitCannon()
    {
        var module = Module;
        if (module is null) return;
        isInited = false;
        var pads = module.weaponCannonList;
        for (int i = 0; i < pads.Count && i < WeaponList.Count; i++)
            if (pads[i] > 0 && module.GetCannonData(pads[i]) is { } row) BoardView.ShowCannon(row, WeaponList[i]);
        isInited = true;
    }

    /// <summary>The attack of the cannons on the wall now; reading it changes nothing and saves nothing.</summary>
    public long TotalATK => Module?.WeaponATK ?? 0;
}
