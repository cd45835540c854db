/// <summary>What the game is doing; distinct bits, so a set of states fits in one mask.</summary>
[Flags]
public enum GameState
{
    None = 0,
    MainMenu = 1,
    GameProcess = 2,
    GameFinished = 4,
}
