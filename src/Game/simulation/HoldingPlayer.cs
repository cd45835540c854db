/// <summary>Holds the whole way: every crossing is taken at full speed, whatever is in it.</summary>
public sealed class HoldingPlayer : SimulatedPlayer
{
    public override string Name => HoldName;

    public override bool Hold(LevelManager director) => true;
}
