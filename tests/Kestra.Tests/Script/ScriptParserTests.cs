/*
 * Checks ScriptParser.Parse, which turns the text of an input script into a list of timed actions
 * and adds a message to the caller's list for a line it rejects. Valid lines are compared by kind,
 * target, value and held state, malformed ones by line number and part of the reason. Parse
 * returns normally in both cases, so a test has to look at the error list as well as the actions.
 */
using Kestra.Input;

namespace Kestra.Tests.Script;

public class ScriptParserTests
{
    /// <summary>
    /// A target may contain spaces, so for axis and slider only the last word is the number:
    /// "slider Music Volume 0.25" gives "Music Volume" and 0.25. Action names match in any letter
    /// case. A '#' inside a word stays part of the name, as in "Level#2", while one after spaces
    /// starts a comment.
    /// </summary>
    [Theory]
    [InlineData("0.5 click PlayGame", ScriptActionKind.Click, "PlayGame", 0f)]
    [InlineData("1 CLICK Fader (Landscape)", ScriptActionKind.Click, "Fader (Landscape)", 0f)]
    [InlineData("2 click Level#2   # the second level", ScriptActionKind.Click, "Level#2", 0f)]
    [InlineData("0 axis Horizontal -0.75", ScriptActionKind.Axis, "Horizontal", -0.75f)]
    [InlineData("3 slider Music Volume 0.25", ScriptActionKind.Slider, "Music Volume", 0.25f)]
    [InlineData("4 screenshot out/shot one.png", ScriptActionKind.Screenshot, "out/shot one.png", 0f)]
    [InlineData("4 Draw-List out/level 9.drawlist", ScriptActionKind.DrawList, "out/level 9.drawlist", 0f)]
    [InlineData("5 expect Scene loaded: GamePlay", ScriptActionKind.Expect, "Scene loaded: GamePlay", 0f)]
    [InlineData("6 log checkpoint A", ScriptActionKind.Log, "checkpoint A", 0f)]
    [InlineData("7 quit", ScriptActionKind.Quit, "", 0f)]
    [InlineData("8 STATS-RESET", ScriptActionKind.StatsReset, "", 0f)]
    [InlineData("9 size 720x1280", ScriptActionKind.Size, "720x1280", 0f)]
    public void Lines_parse_to_their_action(string line, ScriptActionKind kind, string target, float value)
    {
        var errors = new List<string>();
        var a = Assert.Single(ScriptParser.Parse(line, errors));
        Assert.Empty(errors);
        Assert.Equal(kind, a.Kind);
        Assert.Equal(target, a.Target);
        Assert.Equal(value, a.Value);
    }

    [Fact]
    public void Buttons_keys_and_waits_carry_their_state()
    {
        var errors = new List<string>();
        // The last word of a wait-log is its time-out and the rest is the text, digits included:
        // "Level 2 ready 2.5" splits into "Level 2 ready" and 2.5.
        var actions = ScriptParser.Parse("0 button Jump down\n0 key space DOWN\n0.5 key LeftShift up\n1 wait-log Level 2 ready 2.5\n1.5 pad dpadup down", errors);
        Assert.Empty(errors);
        Assert.True(actions[0].Down);
        Assert.Equal((Key.Space, true), (actions[1].Key, actions[1].Down));
        Assert.Equal((Key.LeftShift, false), (actions[2].Key, actions[2].Down));
        Assert.Equal(("Level 2 ready", 2.5), (actions[3].Target, actions[3].Timeout));
        Assert.Equal((ScriptActionKind.Pad, GamepadControl.DpadUp, true), (actions[4].Kind, actions[4].Pad, actions[4].Down));
    }

    /// <summary>
    /// Bare numbers such as "5" and "3" need their own cases because Enum.TryParse accepts numeric
    /// text. "1,5" makes sure a decimal comma is not taken for a time.
    /// </summary>
    [Theory]
    [InlineData("soon click Play", "not a time")]
    [InlineData("1,5 click Play", "not a time")]
    [InlineData("-1 click Play", "not a time")]
    [InlineData("1", "action is missing")]
    [InlineData("1 clik Play", "unknown action 'clik'")]
    [InlineData("1 click", "click needs")]
    [InlineData("1 draw-list", "draw-list needs a file path")]
    [InlineData("1 axis Horizontal", "axis needs a name and a number")]
    [InlineData("1 axis Horizontal 2", "outside -1..1")]
    [InlineData("1 slider Volume loud", "slider needs")]
    [InlineData("1 button Jump pressed", "'down' or 'up'")]
    [InlineData("1 key Spacebar down", "'Spacebar' is not a key")]
    [InlineData("1 key 5 down", "'5' is not a key")]
    [InlineData("1 key None down", "'None' is not a key")]
    [InlineData("1 pad Triangle down", "'Triangle' is not a gamepad control")]
    [InlineData("1 pad 3 down", "'3' is not a gamepad control")]
    [InlineData("1 pad South", "'down' or 'up'")]
    [InlineData("1 wait-log Ready", "time-out")]
    [InlineData("1 wait-log Ready 0", "time-out")]
    [InlineData("1 quit now", "quit takes no arguments")]
    [InlineData("1 size 1280", "size needs WIDTHxHEIGHT")]
    [InlineData("1 size 0x720", "size needs WIDTHxHEIGHT")]
    [InlineData("1 size 1280x-720", "size needs WIDTHxHEIGHT")]
    public void Malformed_lines_are_reported_with_their_line_number(string line, string reason)
    {
        var errors = new List<string>();
        // A comment, a blank line and a valid step come first, so the bad line is number 4 only if
        // skipped lines are counted too.
        ScriptParser.Parse("# header comment\n\n0 log start\n" + line, errors);
        var e = Assert.Single(errors);
        Assert.StartsWith("line 4: ", e);
        Assert.Contains(reason, e);
    }

    [Fact]
    public void Times_must_not_go_backwards()
    {
        var errors = new List<string>();
        // The step at 1 follows one at 2, so it is reported and left out. Both steps at 2 stay,
        // which leaves two actions.
        var actions = ScriptParser.Parse("2 log b\n1 log a\n2 log c", errors);
        Assert.StartsWith("line 2: ", Assert.Single(errors));
        Assert.Equal(2, actions.Count);
    }
}
