/// <summary>
/// The settings panel's privacy consent button: shown only where the consent rules apply, as
/// the race director finds when the panel opens.
/// </summary>
public sealed class ConsentButton : Behaviour
{
    /// <summary>Makes <paramref name="button"/> the director's consent button.</summary>
    public static ConsentButton Attach(GameObject button, LevelManager director)
    {
        var consent = button.AddComponent<ConsentButton>();
        director.Consent = consent;
        director.Ads.ConsentChecked += consent.Show;
        return consent;
    }

    private void Show(bool applies) => gameObject.SetActive(applies);
}
