/// <summary>The heat display's title for the next heat.</summary>
public enum RoundTitle
{
    Unchanged,
    RoundTwo,
    Ready,
    SecondChance,
}

/// <summary>What happens to the car that finished third once the player continues.</summary>
public enum ThirdCarFate
{
    Stays,

    /// <summary>After a first heat the player did not lose: its wreck is built now and the car sits out the final.</summary>
    Wrecked,

    /// <summary>After a final with a retry available: hidden for the retry.</summary>
    Hidden,
}

/// <summary>
/// The heat state machine: from how a heat ended to the next heat. First heat → (won or
/// second) final → (won) next level; first heat lost → first heat again with new bots; final
/// lost → the final once more ("Second chance!") → lost again → first heat with new bots.
/// Pure, so every path can be checked without a scene.
/// </summary>
public readonly record struct HeatTransition(bool FirstRound, bool RetryEnabled, RoundTitle Title, bool NewSession, bool Countdown, ThirdCarFate ThirdCar)
{
    /// <param name="singleHeat">The level is a single heat or a bonus level.</param>
    public static HeatTransition After(bool firstRound, bool victory, bool defeat, bool retryEnabled, bool singleHeat)
    {
        var third = firstRound && !defeat ? ThirdCarFate.Wrecked : !firstRound && retryEnabled ? ThirdCarFate.Hidden : ThirdCarFate.Stays;
        var title = RoundTitle.Unchanged;
        var countdown = false;
        if (firstRound)
        {
            if (victory || !defeat)
            {
                title = RoundTitle.RoundTwo;
                firstRound = false;
                retryEnabled = !(singleHeat || defeat);
                countdown = true;
            }
        }
        else if (victory || !retryEnabled)
        {
            firstRound = true;
            title = RoundTitle.Ready;
        }

        var newSession = false;
        if (defeat)
        {
            if (!retryEnabled)
            {
                newSession = true;
            }
            else if (!countdown)
            {
                retryEnabled = false;
                title = RoundTitle.SecondChance;
            }
        }

        return new HeatTransition(firstRound, retryEnabled, title, newSession, countdown, third);
    }
}
