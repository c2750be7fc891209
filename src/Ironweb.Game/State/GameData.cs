namespace Ironweb.Game.State;

/// <summary>
/// The saved game record: the one copy in memory that every screen reads and writes directly.
/// The field initialisers are the values the game ships with; a fresh installation starts from them.
/// </summary>
public sealed class GameData
{
    /// <summary>Levels won so far, from 0 to the number of levels (one per level file).</summary>
    public int LevelsCompleted;
    public int Coins;
    public bool FirstTime = true;
    public bool[]? isTrainPurchased = NewPurchaseFlags(Content.SkinCatalog.Shipped.TrainSkins.Count);
    public bool[]? isGunPurchased = NewPurchaseFlags(Content.SkinCatalog.Shipped.GunSkins.Count);
    public bool isSound = true;
    public bool isMusic = true;

    /// <summary>The record object's name, written beside the fields in the stored text.</summary>
    public string name = "GameData";

    /// <summary>Adds a reward; the balance stops at the largest number it can hold instead of wrapping round to a debt.</summary>
    public void EarnCoins(int amount) => Coins = (int)Math.Clamp((long)Coins + amount, 0, int.MaxValue);

    /// <summary>Takes a price that the balance covers; the balance never goes below 0.</summary>
    public void SpendCoins(int price) => Coins = (int)Math.Clamp((long)Coins - price, 0, int.MaxValue);

    /// <summary>Flags of fresh purchase records: skin 0 owned, the rest not.</summary>
    public static bool[] NewPurchaseFlags(int count)
    {
        var flags = new bool[count];
        flags[0] = true;
        return flags;
    }
}
