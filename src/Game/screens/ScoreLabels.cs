/*
 * Lays out a row of two labels, last score at the left end and best score at the right, and gives
 * each a ValueListener with the value to follow and the text to put before it.
 */
using SmashHeat.Engine.UI;

/// <summary>The heat's score (the money it earned, before a video multiplier) and the best score, under the result's money card.</summary>
public static class ScoreLabels
{
    public const string RootName = "Scores";

    public static RectTransform Build(Transform details)
    {
        var row = ScreenStyle.Box(RootName, details, new Vector2(0.5f, 0.5f), new Vector2(0f, -290f), new Vector2(820f, 80f));
        Label(row, "LastScore", ValueToListen.LastScore, ScreenStyle.T("Score.Last", "SCORE") + " ", new Vector2(0f, 0.5f), TextAnchor.MiddleLeft);
        Label(row, "BestScore", ValueToListen.BestScore, ScreenStyle.T("Score.Best", "BEST") + " ", new Vector2(1f, 0.5f), TextAnchor.MiddleRight);
        return row;
    }

    private static void Label(RectTransform row, string name, ValueToListen kind, string prefix, Vector2 anchor, TextAnchor alignment)
    {
        var text = ScreenStyle.Label(name, row, prefix + "0", 48, kind == ValueToListen.BestScore ? ScreenStyle.Gold : ScreenStyle.Paper, alignment, 3f);
        // Anchor and pivot coincide, so each label sits flush with its end of the row; two widths
        // of 400 leave 20 of the row's 820 free between them.
        text.rectTransform.Place(anchor, Vector2.Zero, new Vector2(400f, 80f));
        var listener = text.gameObject.AddComponent<ValueListener>();
        listener.ValueToListen = kind;
        listener.TextBeforeValue = prefix;
    }
}
