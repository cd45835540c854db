public partial class LevelManager
{
    /// <summary>One bot of the session: where it started and its pending respawn.</summary>
    public sealed class BotRespawnData
    {
        public BotRespawnData(GameObject botObject, float respawnTimer)
        {
            BotObject = botObject;
            RespawnTimer = respawnTimer;
        }

        public GameObject BotObject { get; set; }

        /// <summary>Filled in once the bot stands on the grid.</summary>
        public Vector3 StartPosition { get; set; }

        /// <summary>Seconds until the bot reappears; 0 or below when none is pending.</summary>
        public float RespawnTimer { get; set; }
    }
}
