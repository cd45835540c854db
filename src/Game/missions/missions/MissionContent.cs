using System.Text.Json;
using Tarvex.Utils;
using Tarvex.Utils.RichEvents;

namespace Tarvex.Manager.MissionManager;

/// <summary>
/// The mission catalogue of the content ("missions.json"): the listeners the missions count
/// with (each names a source component and one of its events, which must be on the rich event
/// list) and the missions, with their targets, progress types and rewards.
/// </summary>
public static class MissionContent
{
    public const string ContentFile = "missions.json";

    /// <summary>Gives <paramref name="manager"/> a listener keeper on its own object and the content's catalogue.</summary>
    public static void Configure(MissionManager manager)
    {
        var keeper = manager.gameObject.GetComponent<RichEventListenerKeeper>() ?? manager.gameObject.AddComponent<RichEventListenerKeeper>();
        manager.ListenerKeeper = keeper;
        var (listeners, missions, max) = Load();
        keeper.Listeners = listeners;
        manager.Missions = missions;
        manager.MaxActiveMissions = max;
    }

    /// <summary>The content's listeners, missions and number of active missions; empty lists (and an error in the log) when the file cannot be read.</summary>
    public static (List<RichEventListener> Listeners, List<Mission> Missions, int MaxActive) Load()
    {
        var listeners = new List<RichEventListener>();
        var missions = new List<Mission>();
        var max = MissionManager.DefaultMaxMissions;
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            Log.Error($"Missions: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read; there are no missions.");
            return (listeners, missions, max);
        }

        try
        {
            using var document = JsonDocument.Parse(text, JsonFields.Options);
            var root = document.RootElement;
            max = JsonFields.Int(root, "MaxActiveMissions", max);
            foreach (var entry in JsonFields.Array(root, "Listeners"))
            {
                listeners.Add(new RichEventListener
                {
                    Name = JsonFields.String(entry, "Name"),
                    ScriptType = JsonFields.String(entry, "Script"),
                    EventName = JsonFields.String(entry, "Event"),
                    CastableToIntParameterIndex = JsonFields.Int(entry, "CastableToIntParameterIndex", 0),
                    CastableToIntOriginal = JsonFields.Int(entry, "CastableToIntOriginal", RichEventListener.NOT_ASSIGNED_ORIGINAL),
                    IncrementParameterIndex = JsonFields.Int(entry, "IncrementParameterIndex", 0),
                    IncrementMultiplier = JsonFields.Int(entry, "IncrementMultiplier", 1),
                });
            }

            foreach (var entry in JsonFields.Array(root, "Missions"))
            {
                var typeName = JsonFields.String(entry, "ProgressType");
                if (!Enum.TryParse<MissionProgressType>(typeName.Length == 0 ? nameof(MissionProgressType.Add) : typeName, false, out var type) || !Enum.IsDefined(type))
                {
                    Log.Error($"Missions: mission {JsonFields.Int(entry, "Id", 0)} has the unknown progress type \"{typeName}\"; it is left out.");
                    continue;
                }

                missions.Add(new Mission
                {
                    Id = JsonFields.Int(entry, "Id", 0),
                    Name = JsonFields.String(entry, "Name"),
                    Listener = new RichEventListener { Name = JsonFields.String(entry, "Listener") },
                    TargetAmount = JsonFields.Int(entry, "TargetAmount", 1),
                    ProgressType = type,
                    MoneyReward = JsonFields.Int(entry, "MoneyReward", 0),
                    KeyReward = JsonFields.Int(entry, "KeyReward", 0),
                });
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Missions: \"{ContentFile}\" is not valid ({e.Message}); there are no missions.");
            listeners.Clear();
            missions.Clear();
        }

        return (listeners, missions, max);
    }
}
