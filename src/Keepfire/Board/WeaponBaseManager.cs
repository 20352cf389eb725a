using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;

namespace Keepfire.Board;

/// <summary>
/// The firing positions of the career scene: restores the cannons on them from the saved list, mirrors
/// them back after every change, and sums their attack. Restoring asks for no merging pass.
/// </summary>
public sealed class WeaponBaseManager : GenericSingleton<WeaponBaseManager>, IWeaponGrid, IBoardAttack
{
    public readonly List<WeaponBase> WeaponList = new();
    public readonly List<Cannon> CannonList = new();
    public long totalATK;
    public bool isInited;

    static CannonModule? Module => Client.Ins?.Cannon;

    protected override void Awake()
    {
        base.Awake();
        if (Module is { } m) m.WeaponGrid = this;
        if (Client.Ins?.Player is { } p) p.WeaponAttack = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Module is { } m && ReferenceEquals(m.WeaponGrid, this)) m.WeaponGrid = null;
        if (Client.Ins?.Player is { } p && ReferenceEquals(p.WeaponAttack, this)) p.WeaponAttack = null;
    }

    protected override void Start() => InitCannon();

    public void InitCannon()
    {
        var module = Module;
        if (module is null) return;
        isInited = false;
        var saved = module.weaponCannonList.ToArray();
        for (int i = 0; i < saved.Length && i < WeaponList.Count; i++)
            if (saved[i] > 0 && module.GetCannonDataAtOrBelow(saved[i]) is { } row) RestingBaseManager.Place(row, WeaponList[i]);
        isInited = true;
    }

    /// <summary>Mirrors the firing positions into the saved list and saves; nothing while restoring or switching scenes.</summary>
    public void RefreshCannonList()
    {
        var module = Module;
        if (!isInited || module is null || RestingBaseManager.IsLoadingScene) return;
        if (!module.IsAnyCannonDrag)
            for (int i = 0; i < WeaponList.Count; i++) WeaponList[i].ShowEff(false);
        CannonList.Clear();
        module.weaponCannonList.Clear();
        totalATK = 0;
        for (int i = 0; i < WeaponList.Count; i++)
        {
            var cannon = WeaponList[i].CannonHere;
            if (cannon is null)
            {
                module.weaponCannonList.Add(0);
                continue;
            }
            module.weaponCannonList.Add(cannon.Data.Level);
            CannonList.Add(cannon);
            totalATK += cannon.Data.ATK;
        }
        Client.Ins?.Save(null);
    }

    /// <summary>The attack of the cannons on the wall now; reading it changes nothing and saves nothing.</summary>
    public long TotalATK
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < WeaponList.Count; i++)
                if (WeaponList[i].CannonHere is { } c) sum += c.Data.ATK;
            return sum;
        }
    }
}
