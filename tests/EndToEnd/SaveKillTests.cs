using Kestra.Platform;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>A process killed while it saves must leave a save file that loads without a reset.</summary>
public sealed class SaveKillTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("save-kill");
    readonly Xunit.Abstractions.ITestOutputHelper _output;

    public SaveKillTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "SaveKillChild.dll");

    [Fact]
    public void A_save_loop_killed_at_random_moments_always_leaves_a_loadable_file()
    {
        var random = new Random(4);
        for (int round = 0; round < 12; round++)
        {
            using (var child = GameProcess.Start(ChildDll, new[] { _dir }))
            {
                // Wait for the first complete save, then let it save for a while before the kill.
                string? line = child.StandardOutput.ReadLine();
                if (line != "saving")
                {
                    child.WaitForExit(5000);
                    Assert.Fail("the child did not start saving: " + line + " " + child.StandardError.ReadToEnd());
                }
                Thread.Sleep(random.Next(5, 150));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            Log.ToConsole = false;
            Log.ClearCapture();
            AppInfo.DataFolder = _dir;
            SaveData.Instance = new SaveData();
            ORV_SaveSystem.LoadProgress();

            Assert.False(Log.Contains("Save file modification detected"), "round " + round + ": progress was reset");
            Assert.False(File.Exists(Path.Combine(_dir, "SavedGame.json.bad")), "round " + round + ": file was unreadable");
            Assert.Equal(64, SaveData.Instance!.PlayersData.Count); // the child's progress, not a fresh record
            Assert.Equal(new[] { "SavedGame.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        }
    }

    /// <summary>
    /// Store items (coins in the save, the item in the stored settings) and herders (both in the save)
    /// bought in a loop that is killed at random moments. Each new start must find the coins spent to
    /// match exactly what was bought: a purchase is never half made. A fresh folder every ten kills
    /// keeps locked herders to buy.
    /// </summary>
    [Fact]
    public void A_purchase_loop_killed_at_random_moments_never_leaves_a_half_purchase()
    {
        const int Kills = 320;
        var random = new Random(9);
        int journalsFinished = 0, itemsBought = 0, herdersBought = 0;
        string dir = _dir;
        for (int kill = 0; kill < Kills; kill++)
        {
            if (kill % 10 == 0) dir = Directory.CreateDirectory(Path.Combine(_dir, "round-" + kill)).FullName;
            using (var child = GameProcess.Start(ChildDll, new[] { "purchase", dir }))
            {
                var state = ReadState(child, kill);
                journalsFinished += state.Pending;
                string? line = child.StandardOutput.ReadLine();
                if (line != "buying")
                {
                    child.WaitForExit(5000);
                    Assert.Fail("kill " + kill + ": the child did not start buying: " + line + " " + child.StandardError.ReadToEnd());
                }
                Thread.Sleep(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            // The next start (the next round's child, or this check at the end of a folder) judges this kill.
            if (kill % 10 == 9 || kill == Kills - 1)
            {
                var r = GameProcess.Run(ChildDll, new[] { "check", dir }, TimeSpan.FromSeconds(30));
                Assert.True(r.ExitCode == 0, r.Errors);
                var state = ParseState(r.Output.Split('\n')[0], kill);
                journalsFinished += state.Pending;
                itemsBought += state.Owned;
                herdersBought += state.Unlocked;
                Assert.Equal(new[] { "SavedGame.json", "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            }
        }
        // The figures for the record: how often a kill fell inside a purchase and the next start finished it.
        _output.WriteLine("purchase kill loop: " + Kills + " kills, " + itemsBought + " items and " + herdersBought + " herders bought, "
            + journalsFinished + " interrupted purchases finished at the next start, 0 half purchases");
        Assert.True(itemsBought > Kills && herdersBought > Kills / 2, "the loop bought too little to show anything: " + itemsBought + " items, " + herdersBought + " herders");
    }

    sealed record PurchaseState(int Pending, int Coins, int Owned, int Unlocked);

    static PurchaseState ReadState(System.Diagnostics.Process child, int kill)
    {
        string? line = child.StandardOutput.ReadLine();
        if (line == null)
        {
            child.WaitForExit(5000);
            Assert.Fail("kill " + kill + ": the child printed nothing: " + child.StandardError.ReadToEnd());
        }
        return ParseState(line, kill);
    }

    /// <summary>Parses "state pending=P coins=C owned=N unlocked=U" and checks that the coins match what was bought.</summary>
    static PurchaseState ParseState(string line, int kill)
    {
        var values = line.Trim().Split(' ').Skip(1).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        var state = new PurchaseState(values["pending"], values["coins"], values["owned"], values["unlocked"]);
        int expected = SaveKillChild.Program.StartCoins - SaveKillChild.Program.ItemPrice * state.Owned - SaveKillChild.Program.HerderPrice * state.Unlocked;
        Assert.True(state.Coins == expected, "kill " + kill + ": a half purchase: " + line + " (coins should be " + expected + ")");
        return state;
    }

    public void Dispose()
    {
        SaveData.Instance = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
