/*
 * Runs a probe as a child process on a temporary data directory, kills it at some point and
 * compares what is on disk with what it printed. Each test seeds the preference database, lets
 * RunUntilKilled read lines until enough progress is reported, then reads the SQLite file and the
 * car JSON files directly. Seeding has to come first, because it creates the table and the
 * starting balance the child works on. The child keeps working while the kill is on its way, so
 * the disk may be ahead of the lines read before it but must not be behind them.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using SmashHeat.Game.Tests.Window;
using static SmashHeat.Tests.Shared.ProbeProcess;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The game buys and claims through its own operations in a child process that dies by SIGKILL
/// at some moment: whatever is on disk afterwards is consistent (money spent only with the
/// purchase it paid for, a reward paid only with its mission marked claimed) and everything
/// reported as committed is there.
/// </summary>
public sealed class GameKillTests
{
    /// <summary>
    /// Charges are measured as the difference from this balance, so a test that checks prices must
    /// seed it before the probe starts.
    /// </summary>
    private const int StartMoney = 10_000_000;
    /// <summary>
    /// A key absent from the database counts as level 1, that is, nothing bought.
    /// </summary>
    private static readonly string[] UpgradeKeys = { "CasualUpgradeWrapper:Speed", "CasualUpgradeWrapper:Money", "CasualUpgradeWrapper:Drag" };

    /// <summary>
    /// With 0 reports the child is killed after a short sleep without a line being read; the other
    /// counts move the kill further into the run.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(90)]
    public void Casual_upgrades_bought_until_a_kill_cost_exactly_their_price(int reportsBeforeKill)
    {
        using var dir = new TempDirectory();
        Seed(dir.path, ("Currency:Money", StartMoney));
        var run = RunUntilKilled(dir.path, "upgrades", lines => Reported(lines) >= reportsBeforeKill);
        // Only lines read before the kill count here, which makes this a lower bound for the disk.
        var reported = Reported(run.Before);

        var stored = Read(dir.path);
        // SQLite integers come back as boxed long, so the value must be unboxed as long before it
        // is narrowed to int.
        var levels = UpgradeKeys.Select(k => stored.TryGetValue(k, out var v) ? (int)(long)v! : 1).ToArray();
        var bought = levels.Sum(l => l - 1);
        // The step from level n to n + 1 costs n times the base cost: level 4 adds up to 1 + 2 + 3
        // = 6 base costs, and level 1 gives an empty range and costs nothing.
        var price = levels.Sum(l => Enumerable.Range(1, l - 1).Sum(step => step * CasualUpgradeManager.BaseDeltaUpgradeCost));
        // A missing balance becomes -1 rather than 0, so it can't be taken for money that was all
        // spent.
        var money = stored.TryGetValue("Currency:Money", out var m) ? (int)(long)m! : -1;

        Assert.True(bought >= reported, $"{bought} upgrades on disk, {reported} reported as committed");
        Assert.Equal(StartMoney - price, money);
        // A car file cut off in the middle of a write makes Parse throw, which fails the test.
        foreach (var save in Directory.GetFiles(dir.path, "*.json"))
        {
            using var parsed = JsonDocument.Parse(File.ReadAllText(save));
            Assert.Equal(JsonValueKind.Number, parsed.RootElement.GetProperty("Level").ValueKind);
        }
    }

    /// <summary>
    /// The probe prints its whole state as text, so the disk can be compared with complete states
    /// instead of single values.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(40)]
    public void Mission_claims_until_a_kill_leave_exactly_a_state_the_game_committed(int committedBeforeKill)
    {
        using var dir = new TempDirectory();
        Seed(dir.path);
        var run = RunUntilKilled(dir.path, "claims", lines => Committed(lines) >= committedBeforeKill, "200");
        var committed = Committed(run.Before);
        // Lines still unread at the kill are included, since the state on disk may be one printed
        // after the last line the test read.
        var states = run.Before.Concat(run.After).Where(l => l.StartsWith("state ", StringComparison.Ordinal)).Select(l => l["state ".Length..]).ToList();

        var stored = Read(dir.path);
        // The layout has to equal the probe's state line character for character: money, keys,
        // then the mission text. Missing numbers read as 0 and a missing text as empty.
        var onDisk = $"{Int(stored, "Currency:Money")} {Int(stored, "Currency:ChestKeys")} {(stored.TryGetValue("MissionManager:ActiveMissions", out var text) ? text : "")}";
        var at = states.IndexOf(onDisk);
        // Before the first reported commit the disk may match no printed state; then money and
        // keys must still be zero, whatever the mission text holds.
        if (committed == 0 && at < 0)
        {
            Assert.StartsWith("0 0 ", onDisk);
        }
        else
        {
            // Indexes start at 0, so 9 committed claims need a match at index 8 or later. An
            // earlier match means a reported claim was lost, and -1 means the disk holds a mixture
            // that was never printed.
            Assert.True(at >= committed - 1, $"on disk: \"{onDisk}\"; {committed} claims committed; states printed:\n{string.Join("\n", states)}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(20)]
    public void Car_purchases_until_a_kill_never_charge_for_a_car_not_saved(int committedBeforeKill)
    {
        using var dir = new TempDirectory();
        Seed(dir.path, ("Currency:Money", StartMoney));
        var run = RunUntilKilled(dir.path, "cars", lines => Committed(lines) >= committedBeforeKill);
        var committed = Committed(run.Before);
        // A purchase announced just before the kill may already be charged, so its unread "buy"
        // line is needed to explain the money.
        var lines = run.Before.Concat(run.After).ToList();
        var purchases = new List<(string Car, int Level, int Price)>();
        foreach (var line in lines)
        {
            // A purchase line reads "buy", car, level, price; other lines are passed over.
            var words = line.Split(' ');
            if (words[0] == "buy")
            {
                purchases.Add((words[1], int.Parse(words[2], CultureInfo.InvariantCulture), int.Parse(words[3], CultureInfo.InvariantCulture)));
            }
        }

        // How many purchases the money on disk paid for.
        var money = Int(Read(dir.path), "Currency:Money");
        // Stays -1 if the money matches no run of first purchases, and that fails the next
        // assertion even with nothing committed.
        var paid = -1;
        // At the top of each pass, spent is the sum of the first k prices. Prices 100 and 250 give
        // 0, 100 and 350 for k = 0, 1 and 2, so a balance 100 below the start means one paid
        // purchase. The price must be added before k moves on, and the conditional keeps the last
        // pass from indexing beyond the list.
        for (int k = 0, spent = 0; k <= purchases.Count && paid < 0; spent += k < purchases.Count ? purchases[k].Price : 0, k++)
        {
            if (money == StartMoney - spent)
            {
                paid = k;
            }
        }

        Assert.True(paid >= committed, $"money on disk {money} matches {paid} purchases; {committed} were committed\n{string.Join("\n", lines)}");
        var levels = new Dictionary<string, int>();
        foreach (var save in Directory.GetFiles(dir.path, "*.json"))
        {
            using var parsed = JsonDocument.Parse(File.ReadAllText(save));
            levels[Path.GetFileNameWithoutExtension(save)] = parsed.RootElement.GetProperty("Level").GetInt32();
        }

        // Every purchase paid for is saved; only the one in flight may be saved without being paid.
        for (var i = 0; i < paid; i++)
        {
            // A car without a file counts as level 0. The level may be higher than this
            // purchase's, because a later purchase of the same car raises it.
            Assert.True(levels.GetValueOrDefault(purchases[i].Car) >= purchases[i].Level, $"{purchases[i].Car} level {purchases[i].Level} was paid for but is not saved");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(13)]
    public void Garage_purchases_until_a_kill_are_in_the_car_files_and_cost_what_the_files_hold(int reportsBeforeKill)
    {
        using var dir = new TempDirectory();
        Seed(dir.path, ("Currency:Money", StartMoney));
        var run = RunUntilKilled(dir.path, "garage", lines => lines.Count >= reportsBeforeKill);
        // A probe that finished was not interrupted, and "done" would be taken for a purchase name
        // below.
        Assert.DoesNotContain("done", run.Before);
        // Drops the first word of each line; what remains must equal the names built below, such
        // as "part " followed by the model name.
        var reported = run.Before.Select(line => line[(line.IndexOf(' ') + 1)..]).ToList();

        var stored = Read(dir.path);
        // The stored cohort decides which set of characteristics, and so which car price, the run
        // used; with no stored cohort the control set applies.
        var abSet = stored.TryGetValue("AssignedCohort", out var cohort) && (string?)cohort == CarConfig.ABCohortName;
        var sequence = new List<(string Purchase, int Price)>();
        var onDisk = new HashSet<string>();
        foreach (var model in CarContent.ReadModels().OrderBy(m => m.Order))
        {
            var set = abSet ? model.CharacteristicsAB : model.CharacteristicsControl;
            using var parsed = JsonDocument.Parse(File.ReadAllText(dir.Combine(model.Name + ".json")));
            var car = parsed.RootElement;
            // Only a car whose set has both values at 0 is expected as a purchase of its own; part
            // and paint are expected for every model.
            if (set is { Level: 0, UpgradeByRewardedVideoUntilLevel: 0 })
            {
                Expect(sequence, onDisk, "car " + model.Name, set.Price, car.GetProperty("Level").GetInt32() >= 1);
            }

            // One unlocked entry is not counted as a purchase; a second one shows that something
            // was bought.
            Expect(sequence, onDisk, "part " + model.Name, model.PartPrice, Unlocked(car.GetProperty("Tuning")[0].GetProperty("ElementGroups")) > 1);
            Expect(sequence, onDisk, "paint " + model.Name, model.PaintPrice, Unlocked(car.GetProperty("ColorConfig").GetProperty("ColorSchemes")[0].GetProperty("Variants")) > 1);
        }

        // The files hold the run's first purchases in order, every reported one among them.
        var made = sequence.TakeWhile(p => onDisk.Contains(p.Purchase)).ToList();
        // TakeWhile stops at the first gap. With car and paint on disk but not the part between
        // them, made holds 1 and onDisk 2, and the test fails.
        Assert.Equal(onDisk.Count, made.Count);
        Assert.Equal(reported, made.Take(reported.Count).Select(p => p.Purchase));
        // The probe runs on while the kill is on its way, so purchases after the last report may be there too.
        Assert.True(made.Count >= reported.Count, $"{made.Count} purchases on disk, {reported.Count} reported");

        // A purchase caught between its file and its charge may come free; nothing is charged that is not there.
        var money = stored.TryGetValue("Currency:Money", out var m) ? (int)(long)m! : -1;
        var charged = made.Sum(p => p.Price);
        // Only the last purchase, and only if it was not reported, may be uncharged. With prices
        // 100, 50 and 30 and two reports, the money may be down by 180 or by 150.
        var inFlight = made.Count > reported.Count ? made[^1].Price : 0;
        Assert.True(money == StartMoney - charged || money == StartMoney - charged + inFlight,
            $"money {money}: the start {StartMoney} less {charged} for the {made.Count} purchases on disk ({reported.Count} reported)");
    }

    /// <summary>
    /// Runs a probe scenario on <paramref name="dir"/> and reads its lines until
    /// <paramref name="enough"/> holds or it says "done" (with nothing to wait for it first gets a
    /// moment to begin), then kills it: the lines read before the kill, and those it had printed
    /// that were still unread.
    /// </summary>
    private static (List<string> Before, List<string> After) RunUntilKilled(string dir, string scenario, Func<List<string>, bool> enough, params string[] args)
    {
        using var child = Start([scenario, dir, .. args]);
        var before = new List<string>();
        // A threshold of 0 holds before anything is read; without the sleep the kill could come
        // before the child has done any work.
        if (enough(before))
        {
            Thread.Sleep(700);
        }

        while (!enough(before))
        {
            var line = ReadLine(child);
            before.Add(line);
            if (line == "done")
            {
                break;
            }
        }

        child.Kill();
        // The child must be gone before its output is read to the end and before a caller opens
        // the files, so that nothing changes under the checks.
        Assert.True(child.WaitForExit((int)Patience.TotalMilliseconds), "the probe did not end");
        var after = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        return (before, after);
    }

    // The probe numbers each upgrade it has committed from 0.
    private static int Reported(List<string> lines)
    {
        var reported = 0;
        foreach (var line in lines)
        {
            if (line != "done")
            {
                // The last number read wins: "4" means five upgrades, and no line at all means 0.
                reported = int.Parse(line, CultureInfo.InvariantCulture) + 1;
            }
        }

        return reported;
    }

    // The latest "committed N" the probe printed.
    private static int Committed(List<string> lines)
    {
        var committed = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith("committed ", StringComparison.Ordinal))
            {
                committed = int.Parse(line["committed ".Length..], CultureInfo.InvariantCulture);
            }
        }

        return committed;
    }

    private static void Expect(List<(string, int)> sequence, HashSet<string> onDisk, string purchase, int price, bool there)
    {
        // The purchase joins the sequence whether it is on disk or not, so that a gap in the order
        // can be seen.
        sequence.Add((purchase, price));
        if (there)
        {
            onDisk.Add(purchase);
        }
    }

    private static int Unlocked(JsonElement list) => list.EnumerateArray().Count(e => e.GetProperty("Unlocked").GetBoolean());

    /// <summary>
    /// A missing key, or a value that is not an integer, reads as 0.
    /// </summary>
    private static int Int(Dictionary<string, object?> stored, string key) => stored.TryGetValue(key, out var v) && v is long n ? (int)n : 0;

    /// <summary>
    /// Works once per directory: CREATE TABLE fails if the table is already there.
    /// </summary>
    private static void Seed(string dir, params (string Key, int Value)[] values)
    {
        using var connection = Open(dir, SqliteOpenMode.ReadWriteCreate);
        Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        foreach (var (key, value) in values)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, 0, $value);";
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$value", value);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>Every stored value by key, read straight from the file the child left.</summary>
    private static Dictionary<string, object?> Read(string dir)
    {
        var values = new Dictionary<string, object?>();
        // Write access lets SQLite recover from a journal the killed child left behind, and this
        // mode fails on a missing file instead of creating an empty one.
        using var connection = Open(dir, SqliteOpenMode.ReadWrite);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.IsDBNull(1) ? null : reader.GetValue(1);
        }

        return values;
    }

    private static SqliteConnection Open(string dir, SqliteOpenMode mode)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // open when the child starts or the directory is deleted. The caller owns the connection.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dir, PlayerPrefs.FileName),
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
