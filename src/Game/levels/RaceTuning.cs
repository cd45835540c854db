/*
 * Turns the tuning JSON into a checked, immutable record and hands it to the race director. Load
 * fetches the text and passes it to Parse, which deserializes it and runs Check before returning,
 * so a record from either method has passed the range tests. ApplyTo then gives the record to a
 * LevelManager, and has to run before that director wakes. Zero bypasses Parse and Check, and its
 * values would not pass them. Failures on the way surface as InvalidDataException with a message
 * that starts with "Race tuning:".
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The race director's tuning values, all in one content file ("assets/race-tuning.json"),
/// keyed by the director's field names. Every value must be there: the director has no
/// defaults of its own. The game scene builder applies them with <see cref="ApplyTo"/>.
/// </summary>
public sealed record RaceTuning
{
    public const string ContentFile = "race-tuning.json";

    /// <summary>
    /// The attribute's string is the key looked up in the JSON, so renaming a property leaves the
    /// content file valid, while changing the string does not. Because the members are required,
    /// the serializer throws a JsonException when a key is absent instead of leaving a silent 0.
    /// </summary>
    [JsonPropertyName("_respawnDelay")] public required float RespawnDelay { get; init; }
    [JsonPropertyName("_endgameDelay")] public required float EndgameDelay { get; init; }
    [JsonPropertyName("_countDownDelay")] public required float CountDownDelay { get; init; }
    [JsonPropertyName("_botZDistance")] public required float BotZDistance { get; init; }
    [JsonPropertyName("_botZShift")] public required float BotZShift { get; init; }
    [JsonPropertyName("_nearMissDelay")] public required float NearMissDelay { get; init; }
    [JsonPropertyName("_nearMissReward")] public required int NearMissReward { get; init; }
    [JsonPropertyName("_firstPlaceReward")] public required int FirstPlaceReward { get; init; }
    [JsonPropertyName("_secondPlaceReward")] public required int SecondPlaceReward { get; init; }
    [JsonPropertyName("_thirdPlaceReward")] public required int ThirdPlaceReward { get; init; }
    [JsonPropertyName("_winReward")] public required int WinReward { get; init; }
    [JsonPropertyName("_rewardMultiplier")] public required int RewardMultiplier { get; init; }
    [JsonPropertyName("_coinValue")] public required int CoinValue { get; init; }
    [JsonPropertyName("_nextRoundTimerValue")] public required float NextRoundTimerValue { get; init; }
    [JsonPropertyName("_oneRoundCount")] public required int OneRoundCount { get; init; }
    [JsonPropertyName("_stupidProbability")] public required float StupidProbability { get; init; }
    [JsonPropertyName("_stupidDesicionDelay")] public required float StupidDesicionDelay { get; init; }
    [JsonPropertyName("_stupidDelay")] public required float StupidDelay { get; init; }
    /// <summary>
    /// The key and the property are spelled differently here; the file must use the key, and Check
    /// repeats that spelling in its messages.
    /// </summary>
    [JsonPropertyName("_trhottleDelay")] public required float ThrottleDelay { get; init; }
    [JsonPropertyName("_difficultyMultMin")] public required float DifficultyMultMin { get; init; }
    [JsonPropertyName("_difficultyMultMax")] public required float DifficultyMultMax { get; init; }
    [JsonPropertyName("_difficultyMultStep")] public required float DifficultyMultStep { get; init; }
    [JsonPropertyName("_botSuicideDelay")] public required float BotSuicideDelay { get; init; }
    [JsonPropertyName("_botSuicideDistance")] public required float BotSuicideDistance { get; init; }
    [JsonPropertyName("_botSuicideProbability")] public required float BotSuicideProbability { get; init; }
    [JsonPropertyName("_carPhysicsEnabled")] public required bool CarPhysicsEnabled { get; init; }
    [JsonPropertyName("_threeCarsEnabled")] public required bool ThreeCarsEnabled { get; init; }
    [JsonPropertyName("_layerSwitchStep")] public required float LayerSwitchStep { get; init; }
    [JsonPropertyName("_boostGhostSpeed")] public required float BoostGhostSpeed { get; init; }
    [JsonPropertyName("_acnhoredPositionMax")] public required int AcnhoredPositionMax { get; init; }

    /// <summary>The level celebrations by heat result: first heat won, second place, lost, final won.</summary>
    [JsonPropertyName("_animationNameList")] public required List<string> AnimationNameList { get; init; }

    /// <summary>Read from content; every value required.</summary>
    public RaceTuning()
    {
    }

    /// <summary>
    /// The attribute lets this constructor be called without an initializer for each required
    /// member. It belongs on this constructor only: on the public one it would also switch off the
    /// serializer's check for missing keys. The parameter is not read; it just gives this
    /// constructor its own signature.
    /// </summary>
    [SetsRequiredMembers]
    private RaceTuning(bool zero)
    {
        // Numbers and flags already default to 0 and false, but the list would be null and make
        // the copy in ApplyTo throw.
        AnimationNameList = new List<string>();
    }

    /// <summary>All zeros: a director built without content tuning.</summary>
    public static RaceTuning Zero { get; } = new(zero: true);

    /// <summary>The content's tuning values.</summary>
    /// <exception cref="InvalidDataException">The file is missing, unreadable or holds a value that cannot race.</exception>
    public static RaceTuning Load()
    {
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            throw new InvalidDataException($"Race tuning: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read.");
        }

        return Parse(text);
    }

    /// <exception cref="InvalidDataException">The text is not a complete, sound set of tuning values.</exception>
    public static RaceTuning Parse(string json)
    {
        RaceTuning? tuning;
        try
        {
            // Uses the metadata of ContentJsonContext, so a new member's type must be one that
            // context can handle.
            tuning = JsonSerializer.Deserialize(json, ContentJsonContext.Default.RaceTuning);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Race tuning: \"{ContentFile}\" is not a complete set of tuning values ({e.Message}).", e);
        }

        // The JSON text "null" is valid and deserializes to null without an exception, so it needs
        // its own test.
        if (tuning is null)
        {
            throw new InvalidDataException($"Race tuning: \"{ContentFile}\" holds no values.");
        }

        tuning.Check();
        return tuning;
    }

    /// <summary>Gives the race director its tuning values; called before the director is created (it reads them when it wakes).</summary>
    public void ApplyTo(LevelManager d)
    {
        d.Tuning = this;
        // The director gets its own list, so changing it there cannot alter this record, which
        // matters for the single shared Zero.
        d._animationNameList = new List<string>(AnimationNameList);
    }

    /// <summary>
    /// Stops at the first fault, since Fail throws; a file with several bad values reveals them one
    /// load at a time.
    /// </summary>
    private void Check()
    {
        void Fail(string fault) => throw new InvalidDataException($"Race tuning: {fault}");
        // The invariant culture keeps a decimal point on every machine. Three decimals at most are
        // shown, so a rejected 60.0004 reads as "60".
        static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

        (string Name, float Value)[] times =
        {
            ("_respawnDelay", RespawnDelay), ("_endgameDelay", EndgameDelay), ("_countDownDelay", CountDownDelay),
            ("_nearMissDelay", NearMissDelay), ("_nextRoundTimerValue", NextRoundTimerValue), ("_stupidDesicionDelay", StupidDesicionDelay),
            ("_stupidDelay", StupidDelay), ("_trhottleDelay", ThrottleDelay), ("_botSuicideDelay", BotSuicideDelay),
        };
        foreach (var (name, value) in times)
        {
            // Written as a negated range so that NaN, which fails every comparison, is refused
            // too; the float tests below follow the same form.
            if (!(value >= 0f && value <= 60f))
            {
                Fail($"{name} = {N(value)} s is outside 0–60 s.");
            }
        }

        // The loop above lets 0 through, so this one delay needs a stricter test.
        if (!(CountDownDelay > 0f))
        {
            Fail("_countDownDelay must be above 0: a heat starts when its countdown ends.");
        }

        // Chances are in percent, not fractions: 25 means one in four, while 0.25 passes as a
        // quarter of one percent. The lower bound is -1, so -1 is accepted and -1.5 is not.
        foreach (var (name, value) in new[] { ("_stupidProbability", StupidProbability), ("_botSuicideProbability", BotSuicideProbability) })
        {
            if (!(value >= -1f && value <= 100f))
            {
                Fail($"{name} = {N(value)} is not a chance in percent.");
            }
        }

        // Zero is allowed for these; the multiplier below must be at least 1.
        foreach (var (name, value) in new[] { ("_nearMissReward", NearMissReward), ("_firstPlaceReward", FirstPlaceReward), ("_secondPlaceReward", SecondPlaceReward), ("_thirdPlaceReward", ThirdPlaceReward), ("_winReward", WinReward), ("_coinValue", CoinValue), ("_oneRoundCount", OneRoundCount) })
        {
            if (value < 0)
            {
                Fail($"{name} = {value} is below 0.");
            }
        }

        if (RewardMultiplier < 1)
        {
            Fail($"_rewardMultiplier = {RewardMultiplier} must be at least 1.");
        }

        // Equal bounds are fine, but the step must be positive even then: 1, 1, 0.1 passes, while
        // 1.2, 1, 0.1 fails.
        if (!(DifficultyMultMin > 0f && DifficultyMultMax >= DifficultyMultMin && DifficultyMultStep > 0f))
        {
            Fail($"the difficulty multiplier needs 0 < _difficultyMultMin ≤ _difficultyMultMax and a step above 0 (got {N(DifficultyMultMin)}, {N(DifficultyMultMax)}, {N(DifficultyMultStep)}).");
        }

        // Six values share one message that does not say which of them failed.
        if (!(BotZShift > 0f && BotZDistance >= 0f && BotSuicideDistance >= 0f && LayerSwitchStep > 0f && BoostGhostSpeed > 0f && AcnhoredPositionMax > 0))
        {
            Fail("_botZShift, _layerSwitchStep, _boostGhostSpeed and _acnhoredPositionMax must be above 0, _botZDistance and _botSuicideDistance not below 0.");
        }

        // The position in the list selects the heat result, so the count must match exactly. A
        // wrong order cannot be detected here.
        if (AnimationNameList.Count != LevelCelebration.Names.Length)
        {
            Fail($"_animationNameList needs {LevelCelebration.Names.Length} names (first heat won, second place, lost, final won), not {AnimationNameList.Count}.");
        }

        foreach (var name in AnimationNameList)
        {
            // The match is exact, including case. Repeated names pass, so two results may share a
            // celebration.
            if (Array.IndexOf(LevelCelebration.Names, name) < 0)
            {
                Fail($"_animationNameList names \"{name}\", which no level celebrates ({string.Join(", ", LevelCelebration.Names)}).");
            }
        }
    }
}
