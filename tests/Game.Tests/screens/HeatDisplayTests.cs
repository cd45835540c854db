/*
 * Plays a level to its win through HeatFixture and checks the heat display once the menu is back.
 * The wins count decides the course: 5 gives a first heat followed by a final, 0 a single heat.
 * Both end at the result screen, from which NextRound leads to the menu.
 */
using SmashHeat.Game.Tests.Race.Director;

namespace SmashHeat.Game.Tests.Screens;

/// <summary>
/// After a level is won, the menu's heat display shows the next level's first heat: the
/// result screen's final tag, halos and winning colour do not stay behind.
/// </summary>
[Collection("Engine")]
public sealed class HeatDisplayTests
{
    [Theory]
    [InlineData("two heats, final won", 5, true)]
    [InlineData("single heat won", 0, false)]
    public void TheMenuAfterAWonLevelShowsTheNextLevelFresh(string name, int wins, bool twoHeats)
    {
        using var heat = new HeatFixture(winsCount: wins);
        var d = heat.Director;
        heat.StartHeat();
        if (twoHeats)
        {
            // In the first heat the player and one bot cross the line, and the game must be
            // running again before the final can be finished.
            heat.Cross(heat.Player);
            heat.Cross(heat.Bot(0));
            heat.ToResult();
            heat.Continue();
            Assert.True(heat.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 300), name);
        }

        // The level number is read before the winning finish, so the later comparison with one
        // more holds.
        var levelBefore = d.CurrentLevelIndexUI;
        heat.Cross(heat.Player);
        if (!twoHeats)
        {
            heat.Cross(heat.Bot(0));
        }

        heat.ToResult();
        // These must be on here, or finding them off in the menu would prove nothing.
        Assert.True(d._roundTwoImage!.activeSelf, $"{name}: the result tags the final");
        Assert.True(d._arrowThree!.activeSelf, $"{name}: the result points at the trophy");

        d.NextRound();
        Assert.True(heat.Runner.RunUntil(() => GameStateManager.State == GameState.MainMenu, 300), name);
        heat.Runner.Step(2);

        Assert.Equal(levelBefore + 1, d.CurrentLevelIndexUI);
        // The display has to be visible, since hidden parts would say nothing about what the
        // player sees.
        Assert.True(d._roundUI!.activeInHierarchy, name);
        Assert.False(d._roundTwoImage.activeSelf, $"{name}: the final tag stays in the menu");
        Assert.False(d._arrowOne!.activeSelf, name);
        Assert.False(d._arrowTwo!.activeSelf, name);
        Assert.False(d._arrowThree.activeSelf, $"{name}: the trophy's halo stays in the menu");
        Assert.Equal(LevelManager.HeatIndicatorIdle, d._firstRoundImage!.color);
        Assert.Equal(LevelManager.HeatIndicatorIdle, d._secondRoundImage!.color);
        Assert.Equal(Localization.Get(LevelManager.ReadyTextKey), d._textRound!.text);
    }
}
