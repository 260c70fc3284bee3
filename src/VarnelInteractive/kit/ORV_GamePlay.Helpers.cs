/*
 * Backs the level's start, counters and dialogues: OnWake takes time and sheep count from the
 * table entry found here, and the static text caches outlive any one controller.
 */
using System.Globalization;
using Kestra.Core;
using Kestra.Platform;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Orvane;

// The level table lookup, the cached texts and null-safe panel switches.
public sealed partial class ORV_GamePlay
{
    LevelsData? LevelAt(int level)
    {
        // Must precede the clamp, which throws when its upper bound is -1; OnWake then leaves its
        // fields as they were.
        if (Levels.Length == 0)
        {
            Log.Error("The level table is empty; the level has no time and no sheep");
            return null;
        }
        if (level < 0 || level >= Levels.Length)
        {
            // The nearest entry stands in: with 10 entries, level 12 plays 9 and level -1 plays 0.
            int clamped = Math.Clamp(level, 0, Levels.Length - 1);
            Log.Error("Level " + level + " is not in the level table; playing level " + clamped);
            return Levels[clamped];
        }
        return Levels[level];
    }

    static readonly Dictionary<int, string> TimeTexts = new();
    static readonly Dictionary<int, string> CountTexts = new();

    static string CountText(int n)
    {
        if (!CountTexts.TryGetValue(n, out var text)) CountTexts[n] = text = n.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    // Each value is formatted once per run, so a running level's once-a-second tick allocates nothing.
    static string TimeText(int seconds)
    {
        if (!TimeTexts.TryGetValue(seconds, out var text))
        {
            // 125 gives "02:05"; minutes never roll into hours, so 6000 gives "100:00".
            text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
            TimeTexts[seconds] = text;
        }
        return text;
    }

    /// <summary>
    /// An unassigned or destroyed panel counts as not shown.
    /// </summary>
    static bool IsShown(SceneObject? o) => o != null && o.IsLive && o.ActiveSelf;

    static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && o.IsLive) o.SetActive(active);
    }
}
