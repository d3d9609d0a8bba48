/*
 * Sweeps a box around the runner's collider on each tick and hands the ordinary coins it finds to
 * the runner. A coin found is parented to the runner's transform and listed in the collider's
 * magnetCoins, which also marks it as taken. The duration comes from the profile in Starting, and
 * the base class counts it down and works out level and price from the values given here.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Physics;
using Sprinter.Track;

namespace Sprinter.Consumables;

/// <summary>The coin magnet: pulls in the coins of every lane beside and just ahead of the runner.</summary>
public sealed class CoinMagnet : TimedConsumable
{
    public const float m_BaseValueDuration = 15f;
    public const float m_UpgradeValueDuration = 10f;
    /// <summary>
    /// Seconds, not a level: 15 + 4 * 10 gives exactly 55, and IsMaxLevel compares with ==, so the
    /// steps must land on this value.
    /// </summary>
    public const float m_MaxUpgradeLevel = 55f;
    public static readonly Vector3 k_HalfExtentsBox = new(20f, 1f, 1f);
    public const int k_LayerMask = 1 << 8;

    // The box query writes here; nothing is allocated per frame.
    readonly Collider[] returnColls = new Collider[20];

    protected override float baseValueDuration => m_BaseValueDuration;
    protected override float upgradeValueDuration => m_UpgradeValueDuration;
    protected override float maxUpgradeLevel => m_MaxUpgradeLevel;
    protected override int coinsPerLevel => 2500;
    protected override int premiumPerLevel => 1;
    protected override float Read(UpgradeConsumables u) => u.durationMagnet;
    protected override void Write(UpgradeConsumables u, float value) => u.durationMagnet = value;

    public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;
    public override string GetConsumableName() => "Magnet";
    public override string GetUpgradeConsumableName() => "Upgrade\nmagnet\nduration";
    public override int GetPrice() => 200;
    public override int GetPremiumCost() => 0;

    protected override void Starting(CharacterInputController c) => TakeDurationFromProfile();

    public override void Tick(CharacterInputController c)
    {
        base.Tick(c);
        var body = c.characterCollider;
        if (body is null) return;
        var bt = body.transform;
        int n = Physics.OverlapBoxNonAlloc(bt.position, k_HalfExtentsBox, returnColls, bt.rotation, k_LayerMask);
        for (int i = 0; i < n; i++)
        {
            var coin = returnColls[i].GetComponent<Coin>();
            // Premium coins stay where they are; the list check stops a coin still inside the box
            // from being added again next frame.
            if (coin is null || coin.isPremium || body.magnetCoins.Contains(coin.gameObject)) continue;
            coin.transform.SetParent(c.transform, true);
            body.magnetCoins.Add(coin.gameObject);
        }
    }
}
