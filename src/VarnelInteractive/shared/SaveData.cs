namespace VarnelInteractive.Orvane;

/// <summary>
/// The player's progress as kept in "SavedGame.json". Field order is the key order of the file.
/// <see cref="Instance"/> is the one live record; screens change it and then save it.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class SaveData
{
    /// <summary>The live record; null until the game manager has initialised.</summary>
    public static SaveData? Instance { get; set; }

    public float MusicVolume = 1f;
    public float SFXVolume = 1f;
    public int Level;
    public int SubLevel = 1;
    public int Coins;
    public List<PlayerData> PlayersData = new();
    public int VarnelAdsCounter;
    public int VarnelAdsConditionalCounter;
    /// <summary>Lowercase hex SHA-256 of the canonical copy (see <see cref="ORV_SaveSystem"/>).</summary>
    public string? hashOfSaveData;

    public SaveData() { }

    /// <summary>Takes everything but the volumes, which stay at 1: the digest leaves them out.</summary>
    public SaveData(int level, int sublevel, int coins, List<PlayerData> playersData, int varnelAdsCounter, int varnelAdsConditionalCounter)
    {
        Level = level;
        SubLevel = sublevel;
        Coins = coins;
        PlayersData = playersData;
        VarnelAdsCounter = varnelAdsCounter;
        VarnelAdsConditionalCounter = varnelAdsConditionalCounter;
    }

    /// <summary>
    /// The canonical copy the digest covers: the live progress with both volumes at 1 and an empty
    /// digest. The characters list is shared with the live record, not copied.
    /// </summary>
    public static SaveData SaveObjectCreator()
    {
        var live = Instance ?? new SaveData();
        return new SaveData(live.Level, live.SubLevel, live.Coins, live.PlayersData, live.VarnelAdsCounter, live.VarnelAdsConditionalCounter)
        {
            hashOfSaveData = "",
        };
    }
}
