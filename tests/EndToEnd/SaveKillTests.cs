using Kestra.Platform;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>A process killed while it saves must leave a save file that loads without a reset.</summary>
public sealed class SaveKillTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("save-kill");

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "SaveKillChild.dll");

    [Fact]
    public void ASaveLoopKilledAtRandomMomentsAlwaysLeavesALoadableFile()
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

    public void Dispose()
    {
        SaveData.Instance = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
