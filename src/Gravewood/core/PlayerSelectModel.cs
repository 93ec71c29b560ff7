namespace Gravewood;

/// <summary>
/// One character of the roster: a skin of the player's skeleton. The display name doubles as the stored
/// key that records its purchase ("ok"); the price is text, "free" or a whole number of coins.
/// </summary>
public class PlayerSelectModel
{
    public const string FREE = "free";

    public string playerName = "";
    public string playerSkinName = "";
    public string coins = "";

    public PlayerSelectModel() { }

    public PlayerSelectModel(string playerName, string playerSkinName, string coins)
    {
        this.playerName = playerName;
        this.playerSkinName = playerSkinName;
        this.coins = coins;
    }

    public string PlayerName { get => playerName; set => playerName = value; }
    public string PlayerSkinName { get => playerSkinName; set => playerSkinName = value; }
    public string Coins { get => coins; set => coins = value; }

    /// <summary>A fresh list of the thirteen characters in screen order; the first is free and the default.</summary>
    public List<PlayerSelectModel> FillPlayerList()
    {
        return new List<PlayerSelectModel>(13)
        {
            new("Ranger", "YoungBuck", FREE),
            new("Hero", "PamelaFrost-04", "3000"),
            new("Burdy", "BuckMatthews", "1000"),
            new("Norish", "PamelaFrost-03", "700"),
            new("Gurd", "ChuckMatthews", "1200"),
            new("Docky", "DuckMatthews", "2000"),
            new("Fredy", "GabrielCaine", "500"),
            new("Sheeni", "PamelaFrost-02", "1000"),
            new("Buck", "BeardyBuck", "2000"),
            new("Ritey", "PamelaFrost", "1300"),
            new("Terminator", "TurboTed-Green", "3500"),
            new("Sara", "PamelaFrost-05", "500"),
            new("Frank", "TruckMatthews", "1500"),
        };
    }

    /// <summary>Position of the character wearing <paramref name="skinName"/> (exact match), or -1.</summary>
    public static int IndexOfSkin(List<PlayerSelectModel> roster, string skinName)
    {
        for (int i = 0; i < roster.Count; i++)
            if (string.Equals(roster[i].playerSkinName, skinName, StringComparison.Ordinal)) return i;
        return -1;
    }
}
