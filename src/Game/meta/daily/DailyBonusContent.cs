using System.Text.Json;
using Tarvex.Utils;
using Tarvex.Utils.RichEvents;

namespace Tarvex.Manager.DailyBonus;

/// <summary>
/// The daily bonus of the content ("daily-bonus.json"): the handlers it pays with (each names
/// a component and an operation, which must be on the rich event list) and the rewards, each a
/// handler name and its argument.
/// </summary>
public static class DailyBonusContent
{
    public const string ContentFile = "daily-bonus.json";

    /// <summary>Gives <paramref name="manager"/> a handler keeper on its own object and the content's rewards.</summary>
    public static void Configure(DailyBonusManager manager)
    {
        var keeper = manager.gameObject.GetComponent<RichEventHandlerKeeper>() ?? manager.gameObject.AddComponent<RichEventHandlerKeeper>();
        manager.HandlerKeeper = keeper;
        var (handlers, rewards) = Load();
        keeper.Handlers = handlers;
        manager.Rewards = rewards;
    }

    public static (List<RichEventHandler> Handlers, List<DailyBonusReward> Rewards) Load()
    {
        var handlers = new List<RichEventHandler>();
        var rewards = new List<DailyBonusReward>();
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            Log.Error($"Daily bonus: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read; there is no daily bonus.");
            return (handlers, rewards);
        }

        try
        {
            using var document = JsonDocument.Parse(text, JsonFields.Options);
            var root = document.RootElement;
            foreach (var entry in JsonFields.Array(root, "Handlers"))
            {
                handlers.Add(new RichEventHandler { Name = JsonFields.String(entry, "Name"), ScriptType = JsonFields.String(entry, "Script"), MethodName = JsonFields.String(entry, "Method") });
            }

            foreach (var entry in JsonFields.Array(root, "Rewards"))
            {
                var name = JsonFields.String(entry, "Handler");
                var handler = handlers.Find(h => h.Name == name);
                if (handler is null)
                {
                    Log.Error($"Daily bonus: a reward names the handler \"{name}\", which is not listed.");
                }

                rewards.Add(new DailyBonusReward { DailyBonusHandler = handler, Arg = JsonFields.Int(entry, "Arg", 0) });
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Daily bonus: \"{ContentFile}\" is not valid ({e.Message}); there is no daily bonus.");
            handlers.Clear();
            rewards.Clear();
        }

        return (handlers, rewards);
    }
}
