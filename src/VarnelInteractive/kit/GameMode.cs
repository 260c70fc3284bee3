/*
 * Tells level play from survival play; an unset value reads as LevelMode.
 */
namespace VarnelInteractive.Orvane;

public enum GameMode
{
    LevelMode = 0,
    SurvivalMode = 1,
}
