/*
 * Checks the static name pool of NicknameManager, its flag pictures, and the player's own nickname
 * in UINickBox. Tests fill the pool either by calling InitNicknamePool or by adding a
 * NicknameManager component; GetRandomNick then takes an entry out and ReturnNick puts one in. The
 * nickname tests work through PlayerPrefs and call _f.Restart to show that a value outlives a
 * launch. xUnit creates a new instance for each test, so each one gets and disposes its own
 * PlatformFixture.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;

namespace SmashHeat.Game.Tests.Meta;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests share static state (the
/// pool, PlayerPrefs, Input), so running them side by side would mix their counts.
/// </summary>
[Collection("Engine")]
public sealed class NicknameTests : IDisposable
{
    private const string Duplicate = "Grim Goat";

    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_built_in_list_has_the_form_and_mix_of_names()
    {
        var text = NicknameManager.Nicknames;
        Assert.Equal(4726, text.Length);
        Assert.EndsWith("* ", text);
        Assert.Equal(File.ReadAllText(Path.Combine(ContentDirectory.Path, "nicknames.txt")), text);

        // The 468 entries are 467 names plus one empty text at the end, which Take(467) leaves
        // out. One name occurs twice, hence 466 distinct ones.
        var all = NicknameManager.AllNicks;
        Assert.Equal(468, all.Count);
        Assert.Equal("", all[^1]);
        var names = all.Take(467).ToList();
        Assert.All(names, n => Assert.InRange(n.Length, 1, 15));
        Assert.Equal(2, names.Count(n => n == Duplicate));
        Assert.Equal(466, names.Distinct().Count());
        // The four script counts must add up to the whole list: 366 ASCII + 65 CJK + 20 Cyrillic +
        // 16 others = 467. An edit to the list has to move these numbers together.
        Assert.Equal(366, names.Count(n => n.All(c => c < 128)));
        Assert.Equal(65, names.Count(n => n.Any(IsCjk)));
        Assert.Equal(20, names.Count(n => n.Any(c => c is >= '\u0400' and <= '\u04FF')));
        Assert.Equal(16, names.Count(n => !n.All(c => c < 128) && !n.Any(IsCjk) && !n.Any(c => c is >= '\u0400' and <= '\u04FF')));
        Assert.Equal(177, names.Count(n => n.Contains(' ')));
        Assert.Equal(19, names.Count(n => n.Any(char.IsAsciiDigit)));
    }

    [Fact]
    public void Taking_a_name_leaves_467_and_returning_it_restores_468()
    {
        new GameObject("Nicknames").AddComponent<NicknameManager>();
        Assert.Equal(468, NicknameManager.AvailableCount);

        var nick = NicknameManager.GetRandomNick();
        Assert.Equal(467, NicknameManager.AvailableCount);
        Assert.Contains(nick, NicknameManager.AllNicks);

        NicknameManager.ReturnNick(nick);
        Assert.Equal(468, NicknameManager.AvailableCount);
    }

    /// <summary>
    /// ReturnNick checks neither the list nor what the pool already holds, so two returns of an
    /// unknown name give 468 + 2 = 470.
    /// </summary>
    [Fact]
    public void Any_returned_text_joins_the_pool()
    {
        NicknameManager.InitNicknamePool();
        NicknameManager.ReturnNick("Never In The List");
        NicknameManager.ReturnNick("Never In The List");

        Assert.Equal(470, NicknameManager.AvailableCount);
        Assert.Equal(2, NicknameManager.AvailableNicks.Count(n => n == "Never In The List"));
    }

    [Fact]
    public void Taking_the_duplicated_name_removes_its_first_copy()
    {
        var secondCopy = NicknameManager.AllNicks.LastIndexOf(Duplicate);
        // The draw is random, so the pool is refilled and drawn from until the duplicate turns up.
        // With even odds that is 2 in 468 per try, or about 85 hits in 20,000.
        for (var attempt = 0; attempt < 20_000; attempt++)
        {
            NicknameManager.InitNicknamePool();
            if (NicknameManager.GetRandomNick() != Duplicate)
            {
                continue;
            }

            // The first copy went, so the second moved up by one.
            Assert.Equal(secondCopy - 1, NicknameManager.AvailableNicks.ToList().IndexOf(Duplicate));
            Assert.Single(NicknameManager.AvailableNicks, n => n == Duplicate);
            return;
        }

        Assert.Fail("The duplicated name was never dealt.");
    }

    [Fact]
    public void A_car_may_be_dealt_the_empty_name()
    {
        for (var attempt = 0; attempt < 20_000; attempt++)
        {
            NicknameManager.InitNicknamePool();
            if (NicknameManager.GetRandomNick() == "")
            {
                // The list holds a single empty entry, so dealing it must leave none behind.
                Assert.DoesNotContain("", NicknameManager.AvailableNicks);
                return;
            }
        }

        Assert.Fail("The empty name was never dealt.");
    }

    [Fact]
    public void Every_name_can_be_dealt_once_then_the_pool_is_empty()
    {
        NicknameManager.InitNicknamePool();
        var dealt = new List<string>();
        for (var i = 0; i < 468; i++)
        {
            dealt.Add(NicknameManager.GetRandomNick());
        }

        // Sorting both sides makes this a comparison of contents with repeats: the duplicate must
        // be dealt twice and the empty name once. The next draw, the 469th, throws.
        Assert.Equal(NicknameManager.AllNicks.OrderBy(n => n, StringComparer.Ordinal), dealt.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Throws<InvalidOperationException>(NicknameManager.GetRandomNick);
    }

    [Fact]
    public void A_new_scene_refills_the_pool()
    {
        new GameObject("Nicknames").AddComponent<NicknameManager>();
        NicknameManager.GetRandomNick();
        NicknameManager.GetRandomNick();

        // Two draws left 466; starting a second component brings back 468 although the first still
        // exists.
        new GameObject("Nicknames 2").AddComponent<NicknameManager>();
        Assert.Equal(468, NicknameManager.AvailableCount);
    }

    [Fact]
    public void Flags_are_drawn_from_the_configured_pictures_and_repeat()
    {
        var manager = new GameObject("Nicknames").AddComponent<NicknameManager>();
        Assert.Equal(GeneratedSprites.flags.Count, manager._flagSpritesList.Count);
        var seen = new HashSet<Sprite>();
        // Drawing a flag does not remove it, so 200 draws can go on past the list's length and
        // still have to meet every picture.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(manager.GetRandomFlag());
        }

        Assert.Equal(manager._flagSpritesList.Count, seen.Count);
        manager._flagSpritesList.Clear();
        Assert.Throws<InvalidOperationException>(() => manager.GetRandomFlag());
    }

    [Fact]
    public void With_no_stored_nickname_the_box_shows_Player()
    {
        var canvas = UiBuilder.CreateCanvas("Menu");
        var box = UINickBox.Create(canvas.transform);

        Assert.Same(box, UINickBox.Instance);
        Assert.Equal("Player", box.Input!.text);
        Assert.Equal("Player", UINickBox.Nick);
        // Showing the default must not store it, or "Player" would look like a name the user
        // chose.
        Assert.False(PlayerPrefs.HasKey(UINickBox.NickPref_Key));
    }

    [Fact]
    public void Typing_a_nickname_stores_it_at_once()
    {
        var canvas = UiBuilder.CreateCanvas("Menu");
        var box = UINickBox.Create(canvas.transform);
        box.Input!.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 110f));
        _f.Click(box.Input);
        // Each key press is released in a step of its own, so the six presses count as separate
        // ones and clear the six letters of "Player".
        for (var i = 0; i < "Player".Length; i++)
        {
            Input.SetKey(KeyCode.Backspace, true);
            _f.Runner.Step();
            Input.SetKey(KeyCode.Backspace, false);
            _f.Runner.Step();
        }

        // The fallback "unset" tells a stored empty text from a missing key.
        Assert.Equal("", PlayerPrefs.GetString(UINickBox.NickPref_Key, "unset"));
        Input.AddTypedText("A");
        _f.Runner.Step();
        Assert.Equal("A", PlayerPrefs.GetString(UINickBox.NickPref_Key));
        Input.AddTypedText("ce");
        _f.Runner.Step();

        Assert.Equal("Ace", UINickBox.Nick);
        Assert.Equal("Ace", PlayerPrefs.GetString(UINickBox.NickPref_Key));
        _f.Restart();
        Assert.Equal("Ace", UINickBox.Nick);
    }

    [Fact]
    public void Any_nickname_is_accepted_the_empty_one_included()
    {
        UINickBox.Nick = "";
        Assert.Equal("", UINickBox.Nick);
        Assert.True(PlayerPrefs.HasKey(UINickBox.NickPref_Key));
        _f.Restart();
        Assert.Equal("", UINickBox.Nick);
    }

    /// <summary>
    /// Tests one UTF-16 unit against kana, two blocks of Han ideographs and Hangul syllables. In
    /// the pattern "and" binds tighter than "or", so each pair of bounds forms one range.
    /// </summary>
    private static bool IsCjk(char c) =>
        c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF';
}
