namespace Tarvex.Manager.Shop;

/// <summary>What a shop category's items change in the game.</summary>
public enum ShopCategoryType
{
    None = 0,

    /// <summary>Decals painted on the player's car.</summary>
    CarSkin = 1,

    /// <summary>The player's helmet on the race's progress bar.</summary>
    Helmet = 2,

    /// <summary>The flag on the player's name label.</summary>
    Flag = 3,
}
