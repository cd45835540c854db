/*
 * Compares the framework manager's current level with the last one drawn on each update and
 * rewrites the captions only when it differs, which avoids building strings every frame.
 */
using System.Text;
using SmashHeat.Engine.UI;
using Tarvex.Manager.LevelManager;
using FrameworkLevelManager = Tarvex.Manager.LevelManager.LevelManager;

/// <summary>Shows which level of which group is in the scene, and each group's next index.</summary>
public sealed class LevelGroupsDisplay : Behaviour
{
    public FrameworkLevelManager? Manager;
    public Text? Current;
    public Text? Groups;

    [NonSerialized] private LevelItem? _shown;
    [NonSerialized] private bool _drawn;

    protected override void Update()
    {
        // The _drawn flag lets the first pass through while _shown and CurrentLevel are both null;
        // without it "No level yet" would not appear.
        if (Manager is null || (_drawn && ReferenceEquals(_shown, Manager.CurrentLevel)))
        {
            return;
        }

        _drawn = true;
        _shown = Manager.CurrentLevel;
        if (Current is not null)
        {
            Current.text = _shown is null
                ? "No level yet"
                : Manager.LastUsedLevelGroup!.Name + ": " + _shown.ResourceName;
        }

        if (Groups is not null)
        {
            var line = new StringBuilder();
            foreach (var group in Manager.LevelGroups)
            {
                // Index counts from zero, so index 0 in a group of five reads 1/5.
                line.Append(line.Length > 0 ? "   " : "").Append(group.Name).Append(' ').Append(group.Index + 1).Append('/').Append(group.Levels.Count);
            }

            Groups.text = line.ToString();
        }
    }
}
