/*
 * Feeds damaged input to the readers of car saves, levels, missions, type references, scripts and
 * command lines. Most tests hand sound examples, a mutation and a reader to FuzzRun.Over, which
 * tries the examples unchanged first and then mutates them in rotation; exceptions outside the
 * listed types count as failures. Two tests loop by themselves because they check files on disk or
 * the wording of an error. Fixed seeds make a failure repeatable, provided the order of the sound
 * inputs and of the random draws stays the same.
 */
using System.Text;
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Cars;
using Tarvex.Manager.Currency;
using Tarvex.Manager.MissionManager;

namespace SmashHeat.Game.Tests.Fuzz;

/// <summary>
/// Seeded fuzzing of everything the game reads from outside: car saves, level files, the saved
/// mission text, stored type references, scripts and command lines. A few thousand mutations each, bounded in time; no input may throw
/// anything but the reader's own clear error, and none may hang.
/// </summary>
[Collection("Engine")]
public sealed class FuzzTests
{
    private const int Inputs = 3000;
    /// <summary>
    /// Limits one whole FuzzRun.Over call, not a single input.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Uses many commands and argument forms, so that mutations reach many branches of the script
    /// parser. Two tests start from it.
    /// </summary>
    private const string Script = """
        # a demo
        wait 0.5
        wait 3 frames
        wait-for GameUI/Menu/Start 4
        press 50%,60%
        hold 1.5
        move 270,480 0.2
        release
        click "GameUI/Menu/Garage Button"
        drag 10,10 to 200,300 0.4
        swipe Garage/Pager left 0.5 0.2
        type Ace of "spades"
        key Ctrl+V
        clipboard pasted
        screenshot shot.png
        assert-shown GameUI/Menu
        assert-hidden GameUI/Result
        assert-text TopBar/Wallet/Text 0
        log done
        quit
        """;

    [Fact]
    public void Car_saves()
    {
        string sound;
        // The fixture is needed only to produce a real save; the text outlives it.
        using (var f = new CarFixture())
        {
            f.BuildCar("MiniCooper", level: 2);
            sound = f.ReadFile("MiniCooper");
        }

        // No exception types are listed, so any throw fails: damage has to come back as a value.
        // Only empty text may give neither data nor damage.
        FuzzRun.Over(
            1301, Inputs, new[] { sound, "{}", "" }, (m, s) => m.Mutate(s),
            text =>
            {
                var (data, damage) = CarSaveReader.Read(text);
                Assert.True(data is not null || damage is not null || text.Length == 0, "nothing read and no damage named");
            },
            Bound);
    }

    [Fact]
    public void Car_saves_through_the_car()
    {
        using var f = new CarFixture();
        f.BuildCar("MiniCooper", level: 2);
        var sound = f.ReadFile("MiniCooper");
        var mutator = new Mutator(1302);
        // Far fewer rounds than Inputs, since each one writes files and builds a car.
        for (var i = 0; i < 150; i++)
        {
            f.Restart();
            // The pattern matches the save and its "damaged-" copies, so what is found after the
            // build belongs to this input alone.
            foreach (var old in Directory.GetFiles(f.Directory, "MiniCooper.json*"))
            {
                File.Delete(old);
            }

            // Mutates the sound save each time, so edits do not pile up from round to round.
            var text = mutator.Mutate(sound);
            f.WriteFile("MiniCooper", text);

            var car = f.BuildCar("MiniCooper", level: 1);

            Assert.InRange(car.Characteristics.Level, 0, 4);
            Assert.True(File.Exists(f.FilePath("MiniCooper")), $"input {i}: no save written\n{text}");
            var damaged = Directory.GetFiles(f.Directory, "MiniCooper.json.damaged-*");
            // No copy means the save was not set aside. Where there is one, it must hold the
            // player's text unchanged.
            if (damaged.Length == 1)
            {
                Assert.Equal(text, File.ReadAllText(damaged[0], Encoding.UTF8));
            }
        }
    }

    [Fact]
    public void Level_files()
    {
        StaticState.ResetAll();
        // Directory.GetFiles promises no order. Input i starts from sound[i % count], so without
        // the sort the same seed could give other inputs on another machine.
        var sound = Directory.GetFiles(ContentDirectory.Combine(LevelContent.Folder), "*.json")
            .Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

        // The count returned includes the unmutated files, so the lower limit below demands at
        // least 50 accepted mutations on top of them.
        var accepted = FuzzRun.Over(
            2203, Inputs, sound, (m, s) => m.Mutate(s),
            text => LevelLayout.Create(LevelContent.Parse(text, "fuzz.json")),
            Bound, typeof(InvalidDataException));

        // Enough mutations stay readable to reach the layout checks, not only the JSON reader.
        Assert.InRange(accepted, sound.Length + 50, Inputs);
    }

    [Fact]
    public void Stored_type_references()
    {
        // The null entry covers a stored reference to no type.
        var sound = new[] { typeof(CarConfig), typeof(List<CurrencyItem>), typeof(Dictionary<string, List<CurrencyItem>>), null }
            .Select(Bytes).ToArray();

        FuzzRun.Over(
            3407, Inputs, sound, (m, b) => m.Mutate(b),
            bytes =>
            {
                // Cut-off bytes make BinaryReader throw EndOfStreamException, which is not in the
                // list below, so Read has to turn it into one of the two accepted types.
                using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
                SerializableType.Read(reader);
            },
            Bound, typeof(InvalidDataException), typeof(TypeLoadException));
    }

    [Fact]
    public void Scripts()
    {
        // Two sound inputs take turns: after the first two, even inputs mutate the long script and
        // odd ones "quit".
        FuzzRun.Over(
            4409, Inputs, new[] { Script, "quit" }, (m, s) => m.Mutate(s),
            text => UiScript.Parse(text, "fuzz.txt"),
            Bound, typeof(FormatException));
    }

    [Fact]
    public void Script_errors_never_echo_what_is_not_text()
    {
        var mutator = new Mutator(4410);
        for (var i = 0; i < Inputs; i++)
        {
            try
            {
                UiScript.Parse(mutator.Mutate(Script), "fuzz.txt");
            }
            catch (FormatException e)
            {
                // Mutate puts U+FFFD where an edit broke a UTF-8 sequence. The message may contain
                // a tab but no other control character, so line breaks are refused too.
                Assert.DoesNotContain(e.Message, c => (char.IsControl(c) && c != '\t') || c == '\uFFFD');
            }
        }
    }

    [Fact]
    public void Mission_texts()
    {
        // A data directory below a plain file: the store keeps the text in memory, so each input starts fresh and fast.
        var file = Path.GetTempFileName();
        var dir = Path.Combine(file, "data");
        // Covers a normal list, a repeated entry, no text at all and extreme numbers; the repeat
        // puts the distinct id check below to work.
        var sound = new[] { "1:0:0;8:0:0;13:150:0", "2:3:1;4:1:0;4:1:0", "", "7:2147483647:0;9:-5:0;99:1:0" };
        try
        {
            FuzzRun.Over(
                6607, Inputs, sound, (m, s) => m.Mutate(s),
                text =>
                {
                    // The reset comes before the directory and the text are set, so the manager
                    // starts from this input and not from what the previous one stored.
                    StaticState.ResetAll();
                    DataDirectory.Path = dir;
                    PlayerPrefs.SetString(MissionManager.ActiveMissions_Key, text);
                    var (_, missions, max) = MissionContent.Load();
                    MissionManager manager;
                    using (BuildScope.Open())
                    {
                        // The mission list and the maximum must be in place before
                        // LoadActiveMissions is called.
                        manager = new GameObject("Missions").AddComponent<MissionManager>();
                        manager.Missions = missions;
                        manager.MaxActiveMissions = max;
                    }

                    manager.LoadActiveMissions();

                    var ids = manager.ActiveMissions.Select(m => m.Id).ToArray();
                    // Whatever the text held, loading must end with a full set of different,
                    // unclaimed missions.
                    Assert.Equal(max, ids.Length);
                    Assert.Equal(ids.Length, ids.Distinct().Count());
                    Assert.All(manager.ActiveMissions, m => Assert.False(m.Claimed));
                    var saved = PlayerPrefs.GetString(MissionManager.ActiveMissions_Key).Split(';');
                    // The stored text must name the same missions in the same order, so loading
                    // also replaces a damaged text.
                    Assert.Equal(ids, saved.Select(e => MissionPrefData.MissionDataFromString(e)!.Id));
                },
                Bound);
        }
        finally
        {
            StaticState.ResetAll();
            File.Delete(file);
        }
    }

    [Fact]
    public void Mission_entries()
    {
        // Reads one entry by itself; here a FormatException is a proper answer, unlike in the test
        // of the whole list.
        FuzzRun.Over(
            6608, Inputs, new[] { "13:150:0", "4:1:1" }, (m, s) => m.Mutate(s),
            text => MissionPrefData.MissionDataFromString(text),
            Bound, typeof(FormatException));
    }

    [Fact]
    public void Command_lines()
    {
        var words = new[]
        {
            "--headless", "--frames", "--screenshot", "--data-dir", "--seed", "--scene", "--script", "--simulate", "--size",
            "--frame-times", "--dev", "--no-ads", "--help", "-h", "--verbose", "--player", "--msaa", "--frames=", "--seed=-5", "--size=720x1280",
            "0", "-1", "60", "99999999999", "1e3", "720x", "x1280", "100x100", "", " ", "a.png", "game", "--", "-", "=", "\0", "é", "--bogus",
        };
        // Uses the seed that is passed to FuzzRun below, so the seed in a failure message also
        // rebuilds these lines.
        var random = new System.Random(5501);
        var lines = new List<string[]>();
        for (var i = 0; i < Inputs; i++)
        {
            var line = new string[random.Next(6)];
            for (var j = 0; j < line.Length; j++)
            {
                // One word in eight gets a second one glued on, for example "--frames=" and "60"
                // to "--frames=60".
                line[j] = words[random.Next(words.Length)] + (random.Next(8) == 0 ? words[random.Next(words.Length)] : "");
            }

            lines.Add(line);
        }

        // There are as many lines as inputs, so each is read as built and the mutation function is
        // never called.
        FuzzRun.Over(5501, Inputs, lines, (_, line) => line, line => SmashHeat.App.CommandLine.Parse(line), Bound, typeof(SmashHeat.App.CommandLineException));
    }

    private static byte[] Bytes(Type? type)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the bytes are taken, and leaveOpen keeps the buffer open
        // past that.
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            SerializableType.Write(writer, type);
        }

        return buffer.ToArray();
    }
}
