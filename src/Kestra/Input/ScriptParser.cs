/*
 * Turns script text into the list of actions that ScriptPlayer later replays. Parse walks the text
 * line by line, cuts comments and blanks, and hands each remaining line to ParseLine, which splits
 * off the time and the verb and then reads the arguments as that verb needs. A bad line yields
 * null and a message through the ref error argument, and Parse adds the line number and goes on,
 * so one pass reports all malformed lines. Nothing is kept between calls, and numbers are read
 * with the invariant culture, so a script means the same on every machine.
 */
using System.Globalization;

namespace Kestra.Input;

/// <summary>
/// Reads input scripts: one action a line, "SECONDS ACTION ARGS", SECONDS being real time since
/// the start of the run. A '#' at the start of a line or after a space starts a comment, so
/// names such as "Level#2" keep their '#'. Names and texts run to the end of the line; where a
/// value follows a name ("axis Horizontal 1") the value is the last word.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Read once, since ParseKey scans the names for each key line.
    /// </summary>
    static readonly string[] KeyNames = Enum.GetNames<Key>();

    /// <summary>
    /// The actions of a script, in file order. Every malformed line adds one message to
    /// <paramref name="errors"/> ("line 3: ..."); the caller must not run a script with errors.
    /// </summary>
    public static List<ScriptAction> Parse(string text, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(errors);
        var actions = new List<ScriptAction>();
        double previous = 0;
        int lineNo = 0;
        using var reader = new StringReader(text);
        for (string? raw = reader.ReadLine(); raw != null; raw = reader.ReadLine())
        {
            // Counted before blank and comment lines are skipped, so the number in a message
            // matches the line in the file.
            lineNo++;
            string line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            string? error = null;
            var action = ParseLine(lineNo, line, ref error);
            if (action == null)
            {
                // Each path on which ParseLine returns null sets error first; a new verb has to
                // keep to that or the message ends empty.
                errors.Add("line " + lineNo + ": " + error);
                continue;
            }
            // The player stops at the first action that is not yet due, so an earlier time further
            // down would run late. Equal times are allowed and run in file order. A rejected line
            // leaves previous alone: after times 1 and 5, lines at 3 and 4 are both reported
            // against 5.
            if (action.Time < previous)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "line {0}: time {1} is earlier than the line before ({2}); keep times in order", lineNo, action.Time, previous));
                continue;
            }
            previous = action.Time;
            actions.Add(action);
        }
        return actions;
    }

    static string StripComment(string line)
    {
        // "click Level#2 # go" is cut at the second '#', the one after a space; the blank left at
        // the end is trimmed by Parse.
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    static ScriptAction? ParseLine(int lineNo, string line, ref string? error)
    {
        var (timeText, rest) = SplitFirst(line);
        // The float style lets "1e3" through as 1000 but also accepts "NaN" and "Infinity", hence
        // the finite test.
        if (!double.TryParse(timeText, NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            error = "'" + timeText + "' is not a time in seconds (a number such as 1.5)";
            return null;
        }
        var (verb, args) = SplitFirst(rest);
        if (verb.Length == 0)
        {
            error = "an action is missing after the time";
            return null;
        }
        switch (verb.ToLowerInvariant())
        {
            case "click":
                return Named(lineNo, time, ScriptActionKind.Click, args, "click needs the name of a button or toggle", ref error);
            case "expect":
                return Named(lineNo, time, ScriptActionKind.Expect, args, "expect needs the text to look for in the log", ref error);
            case "screenshot":
                // .NET file calls throw on a path with a NUL, so it is reported here as a
                // malformed line, before any action runs.
                if (args.Contains('\0')) { error = "screenshot path holds a NUL character"; return null; }
                return Named(lineNo, time, ScriptActionKind.Screenshot, args, "screenshot needs a file path", ref error);
            case "draw-list":
                if (args.Contains('\0')) { error = "draw-list path holds a NUL character"; return null; }
                return Named(lineNo, time, ScriptActionKind.DrawList, args, "draw-list needs a file path", ref error);
            case "log":
                // Does not go through Named, so a bare "log" is valid and logs an empty text.
                return new ScriptAction(lineNo, time, ScriptActionKind.Log, args);
            case "quit":
                if (args.Length > 0) { error = "quit takes no arguments"; return null; }
                return new ScriptAction(lineNo, time, ScriptActionKind.Quit, "");
            case "stats-reset":
                if (args.Length > 0) { error = "stats-reset takes no arguments"; return null; }
                return new ScriptAction(lineNo, time, ScriptActionKind.StatsReset, "");
            case "axis":
            case "slider":
            {
                var kind = verb.Equals("axis", StringComparison.OrdinalIgnoreCase) ? ScriptActionKind.Axis : ScriptActionKind.Slider;
                var (name, valueText) = SplitLast(args);
                // The name may hold spaces: "slider Music Volume 0.5" gives "Music Volume" and
                // 0.5. With a single word, as in "axis 1", SplitLast leaves the name empty and the
                // line is refused.
                if (name.Length == 0 || !float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                {
                    error = verb.ToLowerInvariant() + " needs a name and a number, e.g. '" + verb.ToLowerInvariant() + " Horizontal 0.5'";
                    return null;
                }
                // Only an axis is limited, with -1 and 1 themselves allowed; a slider takes any
                // finite number here.
                if (kind == ScriptActionKind.Axis && MathF.Abs(v) > 1f)
                {
                    error = "axis value " + valueText + " is outside -1..1";
                    return null;
                }
                return new ScriptAction(lineNo, time, kind, name) { Value = v };
            }
            case "size":
            {
                // Only a lower-case x separates, and NumberStyles.None admits digits alone, so
                // "1280X720", "1280 x 720" and "+1280x720" are all refused. Both sides must lie in
                // 1 to 16384, ends included.
                var parts = args.Split('x');
                if (parts.Length == 2
                    && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                    && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
                    return new ScriptAction(lineNo, time, ScriptActionKind.Size, args) { Width = w, Height = h };
                error = "size needs WIDTHxHEIGHT in pixels, e.g. 'size 1280x720'";
                return null;
            }
            case "button":
            case "key":
            case "pad":
            {
                bool isKey = verb.Equals("key", StringComparison.OrdinalIgnoreCase);
                var (name, state) = SplitLast(args);
                // Null stands for any other word, which keeps a missing or misspelt state from
                // being taken as "up".
                bool? down = state.ToLowerInvariant() switch { "down" => true, "up" => false, _ => null };
                if (name.Length == 0 || down == null)
                {
                    error = verb.ToLowerInvariant() + " needs a name and 'down' or 'up'";
                    return null;
                }
                if (verb.Equals("pad", StringComparison.OrdinalIgnoreCase))
                {
                    // Enum.TryParse also accepts numbers, so "3" could select a control by its
                    // value; refusing names with a digit prevents that.
                    if (!Enum.TryParse<GamepadControl>(name, true, out var pad) || !Enum.IsDefined(pad) || name.Any(char.IsDigit))
                    {
                        error = "'" + name + "' is not a gamepad control (South, East, West, North, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight ...)";
                        return null;
                    }
                    return new ScriptAction(lineNo, time, ScriptActionKind.Pad, name) { Pad = pad, Down = down.Value };
                }
                // Button names are not checked against anything here, unlike keys and pad
                // controls.
                if (!isKey) return new ScriptAction(lineNo, time, ScriptActionKind.Button, name) { Down = down.Value };
                var key = ParseKey(name);
                if (key == null)
                {
                    error = "'" + name + "' is not a key (letters A-Z, Digit0-9, Space, Enter, Escape, Left, F1 ...)";
                    return null;
                }
                return new ScriptAction(lineNo, time, ScriptActionKind.Key, name) { Key = key.Value, Down = down.Value };
            }
            case "wait-log":
            {
                var (text, timeoutText) = SplitLast(args);
                // Written as !(timeout > 0) so that NaN, which fails every comparison, is refused
                // along with zero and negatives.
                if (text.Length == 0 || !double.TryParse(timeoutText, NumberStyles.Float, CultureInfo.InvariantCulture, out double timeout) || !(timeout > 0) || !double.IsFinite(timeout))
                {
                    error = "wait-log needs a text and a time-out in seconds, e.g. 'wait-log Scene loaded 5'";
                    return null;
                }
                return new ScriptAction(lineNo, time, ScriptActionKind.WaitLog, text) { Timeout = timeout };
            }
            default:
                error = "unknown action '" + verb + "' (click, axis, button, key, pad, slider, screenshot, draw-list, quit, expect, wait-log, log, stats-reset, size)";
                return null;
        }
    }

    /// <summary>
    /// Takes the whole argument text as the target, inner spaces included, and fails with the
    /// caller's message when it is empty.
    /// </summary>
    static ScriptAction? Named(int lineNo, double time, ScriptActionKind kind, string args, string missing, ref string? error)
    {
        if (args.Length == 0) { error = missing; return null; }
        return new ScriptAction(lineNo, time, kind, args);
    }

    /// <summary>
    /// Compares names instead of parsing the script's word as an enum, so a number such as "65" is
    /// no key. "None" is refused like an unknown name.
    /// </summary>
    static Key? ParseKey(string name)
    {
        foreach (var n in KeyNames)
        {
            if (!n.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            var k = Enum.Parse<Key>(n);
            return k == Key.None ? null : k;
        }
        return null;
    }

    /// <summary>
    /// "1.5 click Play" gives "1.5" and "click Play". Empty input gives two empty strings, which is
    /// how ParseLine notices a missing verb.
    /// </summary>
    static (string First, string Remainder) SplitFirst(string s)
    {
        s = s.Trim();
        int i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        return (s[..i], s[i..].Trim());
    }

    /// <summary>
    /// Scans back from the end to the last white space. A lone word comes back as Last with an
    /// empty Head, which callers treat as a missing name.
    /// </summary>
    static (string Head, string Last) SplitLast(string s)
    {
        s = s.Trim();
        int i = s.Length - 1;
        while (i >= 0 && !char.IsWhiteSpace(s[i])) i--;
        return i < 0 ? ("", s) : (s[..i].Trim(), s[(i + 1)..]);
    }
}
