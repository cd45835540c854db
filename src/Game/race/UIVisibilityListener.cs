/// <summary>Shows its object while the game state is one of <see cref="ActiveAt"/>, hides it otherwise.</summary>
public class UIVisibilityListener : Behaviour
{
    public GameState ActiveAt;

    protected override void Awake() => GameStateManager.StateChanged += OnStateChanged;

    private void OnStateChanged(GameState state)
    {
        // The subscription outlives the object; a destroyed one has nothing left to show.
        if (IsDestroyed)
        {
            return;
        }

        gameObject.SetActive((state & ActiveAt) != 0);
    }
}
