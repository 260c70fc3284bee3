namespace VarnelInteractive.Orvane;

/// <summary>Saved state of one playable character.</summary>
public sealed class PlayerData
{
    public bool isUnlocked;

    PlayerData() { }

    public PlayerData(bool isUnlocked) { this.isUnlocked = isUnlocked; }
}
