/*
 * Checks that ValueListener labels show the score they are set to follow, wrapped in their own
 * prefix and suffix. Label builds a text with a placeholder, and the tests then vary whether the
 * label or the ScoreManager and ValueListenerManager exist first. Runner steps between the stages
 * let the components start up in that order.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;

namespace SmashHeat.Game.Tests.Missions;

[Collection("Engine")]
public sealed class ValueListenerTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static Text Label(ValueToListen kind, string before, string after = "")
    {
        var text = new GameObject(kind + "Label").AddComponent<Text>();
        text.text = "placeholder";
        var listener = text.gameObject.AddComponent<ValueListener>();
        listener.ValueToListen = kind;
        listener.TextBeforeValue = before;
        listener.TextAfterValue = after;
        return text;
    }

    /// <summary>
    /// The placeholder stays until the label's own value changes. A last score of 80 leaves the
    /// best score of 120 alone, whereas 300 exceeds it, so one assignment updates both labels.
    /// </summary>
    [Fact]
    public void Labels_made_before_the_managers_follow_their_own_value_only()
    {
        var best = Label(ValueToListen.BestScore, "BEST ");
        var last = Label(ValueToListen.LastScore, "", " pts");
        _f.Runner.Step();
        new GameObject("Scores").AddComponent<ScoreManager>();
        new GameObject("Values").AddComponent<ValueListenerManager>();
        _f.Runner.Step();

        ScoreManager.Instance.BestScore = 120;
        Assert.Equal("BEST 120", best.text);
        Assert.Equal("placeholder", last.text);

        ScoreManager.Instance.LastScore = 80;
        Assert.Equal("80 pts", last.text);
        Assert.Equal("BEST 120", best.text);

        ScoreManager.Instance.LastScore = 300;
        Assert.Equal("300 pts", last.text);
        Assert.Equal("BEST 300", best.text);
    }

    [Fact]
    public void A_label_that_appears_later_shows_the_best_score_already_kept()
    {
        // Stored before the ScoreManager exists, so that the manager finds it when it starts.
        PlayerPrefs.SetInt(ScoreManager.BestScore_Key, 450);
        new GameObject("Scores").AddComponent<ScoreManager>();
        new GameObject("Values").AddComponent<ValueListenerManager>();
        _f.Runner.Step();

        var best = Label(ValueToListen.BestScore, "BEST ");
        _f.Runner.Step();

        Assert.Equal("BEST 450", best.text);
    }
}
