/// <summary>What the tutorial overlays show next.</summary>
public enum TutorialStep
{
    /// <summary>The buy-a-car hint on the menu.</summary>
    BuyCarHint,

    /// <summary>The shop hint after a bonus level.</summary>
    ShopHint,

    /// <summary>The menu's pointer to the garage.</summary>
    MenuHint,

    /// <summary>The garage was opened from the menu hint: its choose hint.</summary>
    GarageHint,

    /// <summary>The menu, garage and shop hints are done.</summary>
    Closed,

    /// <summary>The garage was opened from the buy-a-car hint: its buy hint.</summary>
    BuyCarGarageHint,

    /// <summary>The buy-a-car hints are done.</summary>
    BuyCarClosed,
}
