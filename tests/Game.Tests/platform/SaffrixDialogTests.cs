namespace SmashHeat.Game.Tests.Platform;

[Collection("Engine")]
public sealed class SaffrixDialogTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Rate", true)]
    [InlineData("Later", false)]
    public void The_rating_prompt_is_a_dialog_that_records_the_answer(string button, bool rated)
    {
        Saffrix.ShowRatingPrompt();
        var dialog = Saffrix.CurrentDialog!;
        Assert.Equal("Enjoying Smash Heat?", dialog.Title!.text);

        _f.Click(dialog.Buttons!.transform.Find(button)!.gameObject);

        Assert.Null(Saffrix.CurrentDialog);
        var line = Assert.Single(_f.AnalyticsLines());
        Assert.Equal("rating_prompt", line.GetProperty("event").GetString());
        Assert.Equal(rated, line.GetProperty("rated").GetBoolean());
    }

    [Fact]
    public void Consent_settings_keep_the_players_answer()
    {
        Assert.True(Saffrix.IsConsentApplicable());
        Assert.False(Saffrix.HasAdsConsent);

        Saffrix.ShowConsentSettings();
        var card = Saffrix.CurrentDialog!.Title!.transform.parent!;
        _f.Click(card.Find("Personalised")!.gameObject);
        _f.Click(card.Find("Buttons/Save")!.gameObject);

        Assert.Null(Saffrix.CurrentDialog);
        Assert.True(Saffrix.HasAdsConsent);
        _f.Restart();
        Assert.Equal(1, PlayerPrefs.GetInt(Saffrix.Consent_Key));
    }

    [Fact]
    public void Consent_applicability_is_a_setting()
    {
        Saffrix.ConsentApplies = false;
        Assert.False(Saffrix.IsConsentApplicable());
    }
}
