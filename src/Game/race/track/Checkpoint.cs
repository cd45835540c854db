/// <summary>A respawn point: every car that enters it remembers it as its last checkpoint.</summary>
public class Checkpoint : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var smash = TrackContact.SmashOf(other);
        if (smash is not null)
        {
            smash.CurrentCheckpoint = this;
        }
    }
}
