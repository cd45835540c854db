using System.Text.Json.Serialization;
using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Shop;

/// <summary>
/// One shop item. Its unlocked and selected flags live in the preference store under
/// category, group and item name joined by "-" (and the same + "Selected"), read once and
/// cached; writing a flag stores it and refreshes the item's views.
/// </summary>
[Serializable]
public sealed class ItemModel : Model<ItemController>
{
    public const int ItemLocked = 0;
    public const int ItemUnlocked = 1;

    public bool ShowInEditor;
    public string Name = "";
    public bool ShowBigIcon;

    [JsonIgnore]
    [NonSerialized]
    public Sprite? Icon;

    [JsonInclude]
    public int _categoryId;

    [JsonInclude]
    public int _groupId;

    /// <summary>Payload for game code: <see cref="Fields"/>[i] names what <see cref="Values"/>[i] holds.</summary>
    public List<string> Fields = new();
    public List<string> Values = new();
    public ShopCategoryType CategoryType;
    public bool ShowData;
    public ShopData ShopData = new();

    [NonSerialized] private string? _prefName;
    [NonSerialized] private int _unlocked = -1;
    [NonSerialized] private int _selected = -1;

    [JsonIgnore]
    public int CategoryId => _categoryId;

    [JsonIgnore]
    public int GroupId => _groupId;

    /// <summary>The group holding this item, looked up in the shop manager's catalogue.</summary>
    [JsonIgnore]
    public ItemGroupModel Parent => ShopManager.Instance.Categories.GetItemWithId(_categoryId).GetItemWithId(_groupId);

    /// <summary>The unlock key: category, group and item name joined by "-".</summary>
    [JsonIgnore]
    public string PrefName => _prefName ??= BuildPrefName();

    [JsonIgnore]
    public string SelectedPrefName => PrefName + "Selected";

    [JsonIgnore]
    public bool Unlocked
    {
        get
        {
            if (_unlocked == -1)
            {
                _unlocked = ReadFlag(PrefName);
            }

            return _unlocked == ItemUnlocked;
        }
        set
        {
            _unlocked = value ? ItemUnlocked : ItemLocked;
            PlayerPrefs.SetInt(PrefName, _unlocked);
            Raise_DataChanged();
        }
    }

    [JsonIgnore]
    public bool Selected
    {
        get
        {
            if (_selected == -1)
            {
                _selected = ReadFlag(SelectedPrefName);
            }

            Log.Info("Selected read at " + Name + " -> " + _selected);
            return _selected == 1;
        }
        set
        {
            _selected = value ? 1 : 0;
            PlayerPrefs.SetInt(SelectedPrefName, _selected);
            Log.Info("Selected set at " + Name + " -> " + _selected);
            Raise_DataChanged();
        }
    }

    public void SetParent(int categoryId, int groupId)
    {
        _categoryId = categoryId;
        _groupId = groupId;
    }

    /// <summary>The payload value stored under <paramref name="field"/>, or null.</summary>
    public string? Value(string field)
    {
        var count = Math.Min(Fields.Count, Values.Count);
        for (var i = 0; i < count; i++)
        {
            if (Fields[i] == field)
            {
                return Values[i];
            }
        }

        return null;
    }

    // The names of the built controllers when the shop screen exists, the catalogue's otherwise: the same names.
    private string BuildPrefName()
    {
        var group = Controller?.Parent?.Model ?? Parent;
        var category = Controller?.Parent?.Parent?.Model ?? ShopManager.Instance.Categories.GetItemWithId(_categoryId);
        return category.Name + "-" + group.Name + "-" + Name;
    }

    private static int ReadFlag(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetInt(key, 0);
        }

        return PlayerPrefs.GetInt(key, 0);
    }
}
