/// <summary>
/// Builds a level's object tree from its layout: the <see cref="Level"/> root, then the track
/// (<see cref="TrackBuilder"/>), the crossings and their traffic (<see cref="CrossingBuilder"/>),
/// the roadside hazards (<see cref="HazardBuilder"/>), the slow-motion and camera zones and the
/// coins (<see cref="TriggerBuilder"/>), the finish and podium (<see cref="FinishBuilder"/>) and
/// the scenery (<see cref="SceneryBuilder"/>). The order the parts are built in is the order the
/// physics numbers the bodies, so it stays fixed.
/// </summary>
public static class LevelBuilder
{
    public const string CentreLineName = "CentreLine";
    public const string FinishObjectName = LevelManager.FinishObjectName;
    public const string FinishTag = "Finish";
    public const string ObstacleTag = "Obstacle";
    public const string CoinTag = "Coin";
    public const string CelebrationName = "Celebration";
    public const string CelebrationCameraName = "CelebrationCamera";
    public const string TeleportPointName = "TeleportPoint";

    /// <summary>Height of respawn and teleport points above the road, like the cars' own start.</summary>
    public const float SpawnHeight = 0.5f;

    /// <summary>Guide rails stand this far outside the road's edges on curved tracks.</summary>
    public const float RailOffset = 2.6f;

    /// <summary>How far an anvil falls onto a beaten car.</summary>
    public const float AnvilDrop = 5.5f;

    /// <summary>The road starts this far behind the start line.</summary>
    public const float RoadBehindStart = 30f;

    /// <summary>The podium stands this far past the finish line.</summary>
    public const float PodiumAfterFinish = 45f;

    /// <summary>A fresh object tree of the level; called inside a build scope (a template's build).</summary>
    public static GameObject Build(LevelLayout layout, LevelKit kit)
    {
        var frame = new LevelFrame(layout, kit);
        var data = layout.Description;
        var level = frame.Level;
        level._isBonusLevel = data.Bonus;
        level._isCurved = layout.IsCurved;
        level._levelDistance = data.Distance;
        level._worldType = layout.World;

        var track = new TrackBuilder(frame);
        track.BuildCentreLine();
        track.BuildRoad();
        track.BuildGround();
        if (layout.IsCurved)
        {
            track.BuildRails();
        }

        track.BuildRoadEnd();
        track.BuildCheckpoints();
        var crossings = new CrossingBuilder(frame);
        for (var i = 0; i < layout.Crossings.Count; i++)
        {
            crossings.BuildCrossing(i, layout.Crossings[i]);
        }

        new HazardBuilder(frame).BuildHazards();
        var triggers = new TriggerBuilder(frame);
        triggers.BuildZones();
        triggers.BuildCoins();
        track.BuildTeleport();
        new FinishBuilder(frame).BuildFinish();
        var scenery = new SceneryBuilder(frame);
        scenery.BuildScenery();
        level._backgroundTemplate = new Prefab(data.Name + " background", scenery.BuildBackground);
        return frame.Root;
    }
}
