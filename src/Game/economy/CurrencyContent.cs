/*
 * Turns the currency file into the records and video icon that the currency manager works with.
 * The manager calls Configure from its Awake when its list is empty, and only afterwards reads
 * each stored amount, so the records leave here without amounts. File order becomes list position,
 * which the manager uses to find money (0) and the bonus currency (1), so reordering entries
 * changes which currency is which.
 */
using System.Text.Json;
using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Currency;

/// <summary>
/// The currency assets of the content ("currencies.json"): each currency's id, name, store
/// key and icons (generated sprite names), in list order, and the icon of video purchases.
/// </summary>
public static class CurrencyContent
{
    public const string ContentFile = "currencies.json";

    /// <summary>Gives <paramref name="manager"/> the content's currencies and video icon.</summary>
    public static void Configure(CurrencyManager manager)
    {
        var (items, adSprite) = Load();
        manager.Elements = items;
        manager.AdSprite = adSprite;
    }

    /// <summary>The content's currencies, fresh records; an empty list (and an error in the log) when the file cannot be read.</summary>
    public static (List<CurrencyItem> Items, Sprite? AdSprite) Load()
    {
        var items = new List<CurrencyItem>();
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            Log.Error($"Currencies: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read.");
            return (items, null);
        }

        // Declared outside the try so that an icon already read is still returned when a later
        // entry fails.
        Sprite? adSprite = null;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            adSprite = SpriteNamed(root, "AdSprite");
            if (!root.TryGetProperty("Currencies", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Currencies: \"{ContentFile}\" has no \"Currencies\" list.");
                return (items, adSprite);
            }

            foreach (var entry in list.EnumerateArray())
            {
                var item = ScriptableObject.CreateInstance<CurrencyItem>();
                // A missing or non-numeric Id becomes 0, but a number that is no int, such as 1.5,
                // makes GetInt32 throw FormatException, which the catch below handles.
                item.Id = entry.TryGetProperty("Id", out var id) && id.ValueKind == JsonValueKind.Number ? id.GetInt32() : 0;
                item.Name = StringOf(entry, "Name");
                item.name = item.Name;
                item.PrefKey = StringOf(entry, "PrefKey");
                item.SmallIcon = SpriteNamed(entry, "SmallIcon");
                item.BigIcon = SpriteNamed(entry, "BigIcon");
                // The entry is still added after the error, because skipping it would shift the
                // position of each later currency.
                if (item.PrefKey.Length == 0)
                {
                    Log.Error($"Currencies: \"{item.Name}\" has no PrefKey; its amount would not be kept.");
                }

                items.Add(item);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error($"Currencies: \"{ContentFile}\" is not valid JSON ({e.Message}).");
            // Drops entries read before the failure: if the third Id is 1.5, the first two
            // currencies go too, so callers get a whole list or an empty one.
            items.Clear();
        }

        return (items, adSprite);
    }

    private static string StringOf(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private static Sprite? SpriteNamed(JsonElement element, string property)
    {
        // A missing, non-text or empty name yields null silently; only a name that matches no
        // generated sprite is warned about.
        var name = StringOf(element, property);
        if (name.Length == 0)
        {
            return null;
        }

        if (GeneratedSprites.TryGet(name, out var sprite))
        {
            return sprite;
        }

        Log.Warning($"Currencies: no sprite named \"{name}\" for {property}.");
        return null;
    }
}
