using System.Text.Json.Serialization;

namespace Tazzle.Gameplay.Items;

/// <summary>A free item handed to the player; stored as JSON with the level it rewards.</summary>
public sealed class Gift
{
    /// <summary>Display name ("Blaster", "Mini Bomb" …); empty when the draw found no item.</summary>
    public string GiftName { get; set; } = "";

    public GiftTypes Type { get; set; }

    public CurrencyItems Item { get; set; }

    public int Amount { get; set; }

    /// <summary>The picture of the item's asset; null, with a logged error, when the asset is missing.</summary>
    [JsonIgnore]
    public Sprite? GiftSprite => SO_PowerUps.Load(Item)?.PowerUpSprite;
}
