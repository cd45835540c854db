using SmashHeat.Engine.UI;

/// <summary>
/// Puts the progress bar's markers back on the start line outside a race, so the menu of the
/// next heat does not show where the cars stood at the end of the last one.
/// </summary>
public sealed class MarkerRest : Behaviour
{
    public RectTransform[] Markers = Array.Empty<RectTransform>();

    protected override void Update()
    {
        if (GameStateManager.State != GameState.MainMenu)
        {
            return;
        }

        for (var i = 0; i < Markers.Length; i++)
        {
            var marker = Markers[i];
            if (marker.anchoredPosition != Vector2.Zero)
            {
                marker.anchoredPosition = Vector2.Zero;
            }
        }
    }
}
