namespace VarnelInteractive.Lumora;

/// <summary>Level progression; the level number arrives as decimal text.</summary>
public interface ILevelEvents
{
    void LevelStartEvent(string LevelIndex);
    void LevelWinEvent(string LevelIndex);
    void LevelFailedEvent(string LevelIndex);
}
