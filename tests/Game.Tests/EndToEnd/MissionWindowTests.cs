/*
 * Seeds a preferences file with a nearly finished mission and one chest key, then lets the built
 * game play a heat, claim the mission and open a chest by script. The log and the preferences are
 * read after that process has ended, and a second run on the same folder must leave missions,
 * money and keys untouched. Seeding has to come before the first run, and the values stored
 * between the runs are the reference for the comparison at the end.
 */
using SmashHeat.Game.Tests.Window;
using Tarvex.Manager.Currency;
using Tarvex.Manager.MissionManager;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The return loop in a real window under Xvfb: a heat held through with near misses completes
/// a near-miss mission, the mission screen claims it, a key opens a chest, and after a restart
/// the missions, the money and the keys are as they were left. The store is seeded and read
/// without the engine's statics, so the test runs beside the Engine collection.
/// </summary>
public sealed class MissionWindowTests
{
    // Near misses at 4 of 5: the heat's first near miss completes the mission.
    private const string SavedMissions = "1:4:0;6:0:0;13:0:0";

    /// <summary>
    /// The start control stays pressed until the result appears, so the car drives through traffic
    /// without easing off, which is how the near miss comes about. The Ready mark must show before
    /// the claim and be gone after it.
    /// </summary>
    private const string FirstRun = """
        wait 30 frames
        press GameUI/MainUI/StartButton
        wait-for GameUI/ResultScreen/Details/Continue 120
        release
        click GameUI/ResultScreen/Details/Continue
        wait-for GameUI/MainUI 15
        wait-for GameUI/MainUI/MissionsButton/Ready 5
        screenshot @/menu.png
        click GameUI/MainUI/MissionsButton
        wait-for MissionGui/Card/Mission1/Claim 5
        wait 0.3
        screenshot @/missions.png
        click MissionGui/Card/Mission1/Claim
        wait 0.3
        assert-hidden MissionGui/Card/Mission1/Claim
        screenshot @/claimed.png
        click MissionGui/Card/Close
        assert-hidden GameUI/MainUI/MissionsButton/Ready
        click GameUI/MainUI/ChestsButton
        wait-for ChestLotteryGUI/Card/Row1 5
        click ChestLotteryGUI/Card/Row1/Chest
        wait 0.4
        screenshot @/chest.png
        wait 1
        click ChestLotteryGUI/Card/Close
        wait 0.2
        quit
        """;

    /// <summary>
    /// Only opens the mission screen and claims nothing, so whatever changed in the store would
    /// come from the restart itself.
    /// </summary>
    private const string SecondRun = """
        wait 30 frames
        click GameUI/MainUI/MissionsButton
        wait-for MissionGui/Card/Mission1 5
        wait 0.3
        screenshot @/restart.png
        quit
        """;

    [Fact]
    public void A_heat_with_near_misses_completes_a_mission_which_is_claimed_a_key_opens_a_chest_and_a_restart_keeps_it_all()
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        using var dir = new TempDirectory();
        var data = dir.Combine("data");
        // The folder must exist before the seed is written, unlike in a fresh install.
        Directory.CreateDirectory(data);
        var keysKey = PrefsFile.CurrencyKey(2);
        var moneyKey = PrefsFile.CurrencyKey(CurrencyManager.MoneyIndex);
        // The single key is what the chest in the script is paid with.
        PrefsFile.Write(data, (MissionManager.ActiveMissions_Key, PrefValue.OfString(SavedMissions)), (keysKey, PrefValue.OfInt(1)));

        File.WriteAllText(dir.Combine("first.txt"), FirstRun.Replace("@/", dir.path + "/"));
        // The list ends with the script option because each run appends its own script path;
        // Append yields a new sequence, so both runs share the same leading arguments.
        var args = new[] { "--fast-forward", AppProcess.FastForwardRate, "--seed", "4", "--no-ads", "--time-server", "http://127.0.0.1:9/", "--data-dir", data, "--script" };
        var first = AppProcess.Run(args.Append(dir.Combine("first.txt")), underXvfb: true, timeoutSeconds: 240);
        Assert.True(first.exitCode == 0, $"exit {first.exitCode}: {Tail(first.output)}\n{first.error}");

        var log = File.ReadAllText(Path.Combine(data, "SmashHeat.log"));
        Assert.Contains("Triggered: [NearMiss] -> 1", log);
        Assert.Contains("Mission [1:Make 5 near misses] complete!", log);
        Assert.Contains("Mission [1:Make 5 near misses] claimed: 100 money, 0 keys", log);
        Assert.Contains("Getting reward!", log);

        var (missions, money, keys) = Stored(data, moneyKey, keysKey);
        // Entries are separated by semicolons and start with the mission's id. After the claim
        // there are three again: a new mission stands in the first place instead of 1, and 6 and
        // 13 keep their places behind it.
        var entries = missions.Split(';');
        Assert.Equal(3, entries.Length);
        Assert.DoesNotContain(entries, e => e.StartsWith("1:", StringComparison.Ordinal));
        Assert.Equal(new[] { "6", "13" }, entries.Skip(1).Select(e => e.Split(':')[0]));
        // The middle number of an entry is its progress. Mission 13 started at 0, so the 100 money
        // from the claim must bring it to at least 100.
        Assert.True(int.Parse(entries[2].Split(':')[1]) >= 100, "the claim's money counts for the money mission: " + missions);
        // The stored key, one more if the heat won the tutorial, one spent on the chest.
        var levelKeys = log.Contains("Got 1 chest keys!", StringComparison.Ordinal) ? 1 : 0;
        Assert.Equal(levelKeys, keys);
        // A lower bound only, the claim plus the smallest chest reward, because the heat may have
        // earned money as well.
        Assert.True(money >= 100 + Tarvex.Manager.ChestLottery.ChestLotteryManager.MinReward, $"money {money}");

        var claimed = PngImage.Load(dir.Combine("claimed.png"));
        var before = PngImage.Load(dir.Combine("missions.png"));
        // The two pictures are compared with each other, so other green on the screen does not
        // matter as long as it is in both.
        Assert.True(GreenShare(before) > GreenShare(claimed), "the green claim button went away");

        File.WriteAllText(dir.Combine("second.txt"), SecondRun.Replace("@/", dir.path + "/"));
        var second = AppProcess.Run(args.Append(dir.Combine("second.txt")), underXvfb: true, timeoutSeconds: 240);
        Assert.True(second.exitCode == 0, $"exit {second.exitCode}: {Tail(second.output)}\n{second.error}");
        var after = Stored(data, moneyKey, keysKey);
        // The missions are compared as the stored text, so a change in progress or order would
        // fail as well.
        Assert.Equal((missions, money, keys), after);
        Assert.True(File.Exists(dir.Combine("restart.png")));
    }

    private static (string Missions, int Money, int Keys) Stored(string data, string moneyKey, string keysKey)
    {
        var values = PrefsFile.Read(data);
        return (values.GetString(MissionManager.ActiveMissions_Key), values.GetInt(moneyKey), values.GetInt(keysKey));
    }

    /// <summary>
    /// Counts green pixels in the right half of the picture only.
    /// </summary>
    private static double GreenShare(PngImage shot)
    {
        int hits = 0, all = 0;
        for (var y = 0; y < shot.height; y++)
        {
            for (var x = shot.width / 2; x < shot.width; x++)
            {
                // Red sits in the highest byte, then green, then blue, with the lowest byte
                // ignored. A pixel of 0x20C850FF gives 32, 200 and 80 and counts as green.
                var rgba = shot[x, y];
                int r = (int)(rgba >> 24), g = (int)((rgba >> 16) & 0xFF), b = (int)((rgba >> 8) & 0xFF);
                hits += g > 150 && r < 100 && b < 140 ? 1 : 0;
                all++;
            }
        }

        // Without the cast, the integer division would give 0 for any picture that is not entirely
        // green.
        return hits / (double)all;
    }

    /// <summary>
    /// Keeps the end of a long output: of 3500 characters, the first 500 are dropped.
    /// </summary>
    private static string Tail(string output) => output.Length > 3000 ? output[^3000..] : output;
}
