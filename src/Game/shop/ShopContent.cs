/*
 * Turns the shop's JSON file into the models that ShopManager uses when the scene gives no
 * categories. Load fetches the text and hands it to Parse, which walks categories, then groups,
 * then items, creating each model through its parent's AddItem before filling it in. A rejected
 * entry is logged and skipped while its siblings are still read, whereas malformed JSON or an
 * entry of the wrong shape costs the whole catalogue. Names are compared case-sensitively and must
 * be unique within their parent, because ItemModel joins category, group and item name into the
 * key its flags are stored under.
 */
using System.Text.Json;
using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Shop;

/// <summary>
/// The shop catalogue of the content ("shop.json"): categories of groups of items, each
/// group with its purchase handler class, price and video option, each item with its
/// payload. Handler names are looked up only among the shop's own handler classes; entries
/// that cannot be sold or shown (unknown handler, duplicate names, more items than a page
/// has cells, a category without groups) are left out with an error in the log.
/// </summary>
public static class ShopContent
{
    public const string ContentFile = "shop.json";
    public const string HandlerNamespace = "Tarvex.Manager.Shop.";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The content's catalogue, fresh models; empty (and an error in the log) when the file cannot be read.</summary>
    public static ItemCategoryModelList Load()
    {
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            Log.Error($"Shop: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read.");
            return new ItemCategoryModelList();
        }

        return Parse(text);
    }

    /// <summary>Reads a catalogue from JSON text.</summary>
    public static ItemCategoryModelList Parse(string text)
    {
        var categories = new ItemCategoryModelList();
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            if (!document.RootElement.TryGetProperty("Categories", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Shop: \"{ContentFile}\" has no \"Categories\" list.");
                return categories;
            }

            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateArray())
            {
                var name = StringOf(entry, "Name");
                // The name stays taken even if the category is removed below for having no groups,
                // so a later category of the same name is still left out.
                if (!names.Add(name))
                {
                    Log.Error($"Shop: a second category named \"{name}\" is left out.");
                    continue;
                }

                var category = categories.AddItem();
                category.Name = name;
                // Matching is case-sensitive: "Flag" gives Flag, while "flag" or a missing type
                // gives None. The type is handed down because the items carry it too.
                var type = Enum.TryParse<ShopCategoryType>(StringOf(entry, "Type"), out var t) ? t : ShopCategoryType.None;
                ReadGroups(category, entry, type);
                // Only groups count here: a category whose single group has no items is kept.
                if (category.Items.Count == 0)
                {
                    Log.Error($"Shop: category \"{name}\" has no groups and is left out.");
                    categories.Remove(category);
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException covers valid JSON of the wrong shape, such as a number
            // where a category object belongs. Categories already read are dropped as well, since
            // a new empty list is returned.
            Log.Error($"Shop: \"{ContentFile}\" is not a valid catalogue ({e.Message}).");
            return new ItemCategoryModelList();
        }

        return categories;
    }

    /// <summary>The shop handler class called <paramref name="name"/>, or null for any other name.</summary>
    public static Type? HandlerType(string name)
    {
        // Refusing dots and commas keeps the name a plain class name, so it can't reach into
        // another namespace or add an assembly. "CoinHandler" is looked up as
        // "Tarvex.Manager.Shop.CoinHandler".
        if (name.Length == 0 || name.Contains('.') || name.Contains(','))
        {
            return null;
        }

        var type = KnownTypes.Resolve(HandlerNamespace + name);
        return type is not null && typeof(PurchaseHandler).IsAssignableFrom(type) && !type.IsAbstract ? type : null;
    }

    private static void ReadGroups(ItemCategoryModel category, JsonElement entry, ShopCategoryType type)
    {
        if (!entry.TryGetProperty("Groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in groups.EnumerateArray())
        {
            var name = StringOf(g, "Name");
            var handlerName = StringOf(g, "Handler");
            // Checked before the name is recorded, so a group rejected for its handler leaves its
            // name free for a later one.
            var handler = HandlerType(handlerName);
            if (handler is null)
            {
                Log.Error($"Shop: group \"{category.Name}-{name}\" names no shop handler (\"{handlerName}\") and is left out.");
                continue;
            }

            if (!names.Add(name))
            {
                Log.Error($"Shop: a second group named \"{category.Name}-{name}\" is left out.");
                continue;
            }

            var group = category.AddItem();
            group.Name = name;
            group.PurchaseHandlerType = new SerializableType(handler);
            // A price of -50 becomes 0, and so does 2.5 or a quoted "300", because IntOf accepts
            // only whole JSON numbers that fit an int.
            group.Cost = Math.Max(0, IntOf(g, "Cost"));
            group.CanBeUnlockedWithAd = g.TryGetProperty("CanBeUnlockedWithAd", out var ad) && ad.ValueKind == JsonValueKind.True;
            ReadItems(category, group, g, type);
            group.ItemDataCount = group.Items.Count;
        }
    }

    private static void ReadItems(ItemCategoryModel category, ItemGroupModel group, JsonElement entry, ShopCategoryType type)
    {
        if (!entry.TryGetProperty("Items", out var items) || items.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var i in items.EnumerateArray())
        {
            var name = StringOf(i, "Name");
            // Tested before adding, so the group stops at exactly Cells items; the loop goes on so
            // that each surplus item gets its own log line.
            if (group.Items.Count >= ItemGroupController.Cells)
            {
                Log.Error($"Shop: group \"{category.Name}-{group.Name}\" holds more than {ItemGroupController.Cells} items; \"{name}\" is left out.");
                continue;
            }

            if (!names.Add(name))
            {
                Log.Error($"Shop: a second item named \"{category.Name}-{group.Name}-{name}\" is left out.");
                continue;
            }

            var item = group.AddItem();
            // Replaces the "New Item" that AddItem sets. It must happen before any flag is read,
            // because the item caches its preference key on first use.
            item.Name = name;
            item.CategoryType = type;
            if (i.TryGetProperty("Data", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                foreach (var field in data.EnumerateObject())
                {
                    item.Fields.Add(field.Name);
                    // Both lists grow together, keeping the indexes paired for ItemModel.Value.
                    // Strings are stored unquoted and other values as their JSON text, so 3
                    // becomes "3" and true becomes "true".
                    item.Values.Add(field.Value.ValueKind == JsonValueKind.String ? field.Value.GetString()! : field.Value.GetRawText());
                }
            }

            // Comes last because the lookup receives the item itself, by now with its name, type
            // and payload filled in.
            item.Icon = ShopIcons.For(item, StringOf(i, "Icon"));
        }
    }

    /// <summary>
    /// A missing property and a non-string value give the same result, so the second of two
    /// nameless siblings is dropped as a duplicate. An element that is not an object throws, which
    /// Parse catches.
    /// </summary>
    private static string StringOf(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private static int IntOf(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : 0;
}
