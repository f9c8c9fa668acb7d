/*
 * Keeps a second, independent account of a town so that tests can compare it with the game's. The
 * static functions are the price and income formulas; the instance holds treasury, buildings and
 * remaining boost, changed by the same actions a player takes. The caller must report actions and
 * paid seconds in the order the game applied them, because income and boost at that moment decide
 * the amounts.
 */
using System.Numerics;

namespace Host.Tests.SampleGame;

/// <summary>
/// The sample economy's formulas in exact integers, and a town kept by them alongside the game's:
/// income_k·4^(level−1) a second, upgrades 3·cost_k·41^(level−1)/10^(level−1), the n-th building of a
/// kind cost_k·3^n/2^n, a boosted second pays twice.
/// </summary>
sealed class TownLedger
{
    public static readonly Dictionary<string, (BigInteger Income, BigInteger Cost)> Kinds = new()
    {
        ["cottage"] = (1, 10),
        ["farm"] = (12, 150),
        ["bakery"] = (170, 2500),
        ["workshop"] = (2300, 40000),
        ["market"] = (31000, 650000),
        ["mill"] = (440000, 11000000),
        ["inn"] = (6000000, 180000000),
        ["bank"] = (84000000, 3000000000),
        ["tower"] = (1200000000, 50000000000),
        ["castle"] = (16000000000, 800000000000),
    };

    public const int CollectSeconds = 5;
    public const int BoostSeconds = 300;

    /// <summary>
    /// The game also starts with 60 coins, which the play test checks before its first action.
    /// </summary>
    public BigInteger Treasury { get; private set; } = 60;

    public List<(string Kind, int Level)> Buildings { get; } = [];

    public int BoostLeft { get; private set; }

    public static BigInteger Income(string kind, int level) => Kinds[kind].Income * BigInteger.Pow(4, level - 1);

    /// <summary>
    /// Multiplies fully before the one division, so the fraction is dropped only once. A cottage
    /// costs 3·10 = 30 to leave level 1, 30·41/10 = 123 at level 2, and 30·1681/100 = 504 at level
    /// 3.
    /// </summary>
    public static BigInteger UpgradeCost(string kind, int level) =>
        3 * Kinds[kind].Cost * BigInteger.Pow(41, level - 1) / BigInteger.Pow(10, level - 1);

    /// <summary>
    /// The count excludes the new building: the first cottage costs 10, the second 15, the third 22
    /// (90/4 rounded down).
    /// </summary>
    public static BigInteger BuildCost(string kind, int owned) => Kinds[kind].Cost * BigInteger.Pow(3, owned) / BigInteger.Pow(2, owned);

    public BigInteger TownIncome => Buildings.Aggregate(BigInteger.Zero, (sum, b) => sum + Income(b.Kind, b.Level));

    BigInteger PaidIncome => BoostLeft > 0 ? TownIncome * 2 : TownIncome;

    /// <summary>
    /// Goes second by second because a boost can run out partway. With income 10 and 2 boosted
    /// seconds left, 3 seconds pay 20 + 20 + 10 = 50.
    /// </summary>
    public void PaySeconds(long seconds)
    {
        for (long i = 0; i < seconds; i++)
        {
            Treasury += PaidIncome;
            if (BoostLeft > 0)
                BoostLeft--;
        }
    }

    public void Build(string kind)
    {
        // The price depends on how many of the kind are owned, so it is taken before the new one
        // joins the list.
        Spend(BuildCost(kind, Buildings.Count(b => b.Kind == kind)));
        Buildings.Add((kind, 1));
    }

    public void Upgrade(int index)
    {
        var (kind, level) = Buildings[index];
        Spend(UpgradeCost(kind, level));
        Buildings[index] = (kind, level + 1);
    }

    /// <summary>
    /// Counts as five seconds of current income, doubled under a boost. A town with no income still
    /// gets 5, since the rate is at least 1.
    /// </summary>
    public void Collect() => Treasury += BigInteger.Max(PaidIncome, 1) * CollectSeconds;

    /// <summary>
    /// Unlike Collect, this uses the plain income, so a running boost does not raise the prize.
    /// </summary>
    public void WheelCoins(int seconds) => Treasury += BigInteger.Max(TownIncome, 1) * seconds;

    public void Boost(int seconds) => BoostLeft += seconds;

    void Spend(BigInteger cost)
    {
        // Running short means the ledger and the game have drifted apart, so the test stops here
        // and not at a later, less clear mismatch.
        Assert.True(Treasury >= cost, $"the ledger cannot pay {cost} from {Treasury}");
        Treasury -= cost;
    }
}
