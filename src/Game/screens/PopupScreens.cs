/*
 * Builds three pop-ups and plays them when the race loop raises PopupShown. Each consists of a
 * holder that stays active and carries the animator, and a child label that the clips switch on
 * and off. The clips find that label by the path in PopName, so label and clips must share the
 * name. Build fills in the animators before it subscribes Pop, so no event can arrive while one is
 * still null.
 */
using SmashHeat.Engine.UI;

/// <summary>
/// The race's feedback pop-ups: "NEAR MISS!" with its money, "PERFECT!" after a clean pass and
/// "CRASHED!" after the player's smash. Each sits under a holder whose animator plays the
/// race director's state names; the resting state keeps the pop-up switched off. The pop-ups
/// follow the director's <see cref="LevelManager.PopupShown"/>.
/// </summary>
public sealed class PopupScreens : Behaviour
{
    public const string RootName = "Popups";
    public const string IdleState = "Idle";
    public const string PopName = "Pop";

    public Animator NearMissAnimator { get; private set; } = null!;

    public Animator PerfectAnimator { get; private set; } = null!;

    public Animator CrashAnimator { get; private set; } = null!;

    /// <summary>
    /// The director's Loop must exist before this call. A second call for the same director would
    /// subscribe a second set of pop-ups.
    /// </summary>
    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = UiBuilder.CreateRect(RootName, canvas);
        var popups = root.gameObject.AddComponent<PopupScreens>();

        var nearMiss = Holder(root, "NearMiss", new Vector2(0f, 330f));
        var nearMissText = PopText(nearMiss, "NEAR MISS!", 104, ScreenStyle.Gold);
        // The money is a child of the words, so it appears and vanishes with them. The reward is
        // read once, here, and becomes fixed text.
        var bonus = ScreenStyle.Label("Money", nearMissText.transform, "+" + director._nearMissReward, 64, ScreenStyle.Paper, outline: 4f);
        bonus.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(400f, 90f));
        ScreenStyle.Icon("Coin", bonus.transform, "coin", Color.white, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(70f, 70f));
        popups.NearMissAnimator = Animate(nearMiss, LevelManager.NearMissState, 0.7f);

        var perfect = Holder(root, "Perfect", new Vector2(0f, 520f));
        PopText(perfect, "PERFECT!", 116, ScreenStyle.Go);
        var perfectAnimator = Animate(perfect, LevelManager.PerfectState, 0.6f);
        // A second hidden state under the director's own name, which lets a crash cut the praise
        // short.
        perfectAnimator.AddState(LevelManager.PerfectDefaultState, ScreenStyle.HiddenClip(LevelManager.PerfectDefaultState, PopName));
        popups.PerfectAnimator = perfectAnimator;

        var crashed = Holder(root, "Crashed", new Vector2(0f, 140f));
        PopText(crashed, "CRASHED!", 128, ScreenStyle.Hot);
        popups.CrashAnimator = Animate(crashed, LevelManager.CrashedState, 1.1f);
        director.Popups = popups;
        director.Loop.PopupShown += popups.Pop;
        return root;
    }

    /// <summary>
    /// Playing a state by name is all that is needed to show a pop-up; its clip handles the timing.
    /// A value without a case does nothing.
    /// </summary>
    private void Pop(RacePopup popup)
    {
        switch (popup)
        {
            case RacePopup.NearMiss:
                NearMissAnimator.Play(LevelManager.NearMissState);
                break;
            case RacePopup.Perfect:
                PerfectAnimator.Play(LevelManager.PerfectState);
                break;
            case RacePopup.Crash:
                // Clears a "PERFECT!" that may still be showing, so that praise does not stand
                // beside "CRASHED!".
                PerfectAnimator.Play(LevelManager.PerfectDefaultState);
                CrashAnimator.Play(LevelManager.CrashedState);
                break;
        }
    }

    /// <summary>
    /// Callers differ only in the vertical offset: 140, 330 and 520 are 190 apart, so pop-ups shown
    /// together each get a line of their own.
    /// </summary>
    private static RectTransform Holder(Transform root, string name, Vector2 position) =>
        ScreenStyle.Box(name, root, new Vector2(0.5f, 0.5f), position, new Vector2(1000f, 200f));

    private static Text PopText(Transform holder, string text, int size, Color color)
    {
        var label = ScreenStyle.Label(PopName, holder, text, size, color, outline: 7f);
        label.rectTransform.Stretch();
        // Hidden from the start, before any clip has run.
        label.gameObject.SetActive(false);
        return label;
    }

    /// <summary>
    /// The animator goes on the holder because the label itself gets deactivated. The hold value is
    /// passed on to the pop clip; the crash has the longest, 1.1 against 0.7 and 0.6.
    /// </summary>
    private static Animator Animate(Transform holder, string state, float hold)
    {
        var animator = holder.gameObject.AddComponent<Animator>();

        // Slow motion after a crash must not freeze the words on the screen.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState(IdleState, ScreenStyle.HiddenClip(IdleState, PopName));
        animator.AddState(state, ScreenStyle.PopClip(state, PopName, hold));
        return animator;
    }
}
