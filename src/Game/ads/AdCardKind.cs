/// <summary>The game's own full-screen cards.</summary>
public enum AdCardKind
{
    FestivalPoster,
    Tip,
    CostumeOffer,
    RewardedClip,
    Privacy,
}
