namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>The tags that tell the objects of a level apart.</summary>
public static class GameTags
{
    public const string Ground = "Ground";
    public const string Sheep = "sheep";
    public const string Player = "Player";
    public const string Warning = "Warning";
}
