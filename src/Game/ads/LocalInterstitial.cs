/// <summary>
/// An interstitial provider of the game's own: a full-screen card (a festival poster, a tip, a
/// costume on offer) taking turns in the order given. It holds a card back, and says why in
/// the log, whenever <see cref="AdCadence"/> does not allow one.
/// </summary>
public sealed class LocalInterstitial : IInterstitialService
{
    private readonly AdCardKind[] _cards;
    private readonly bool _usesLoad;
    private bool _loaded = true;
    private int _next;

    /// <param name="cards">the cards shown in turn</param>
    /// <param name="usesLoad">whether a shown card must be followed by a load before the next is ready</param>
    public LocalInterstitial(AdCardKind[] cards, bool usesLoad)
    {
        if (cards.Length == 0)
        {
            throw new ArgumentException("an interstitial provider needs at least one card", nameof(cards));
        }

        _cards = cards;
        _usesLoad = usesLoad;
    }

    public bool IsLoaded => (_loaded || !_usesLoad) && !AdCardOverlay.IsShowing && AdCadence.AllowsInterstitial(out _);

    /// <summary>The card the next show brings up.</summary>
    public AdCardKind NextCard => _cards[_next];

    public void Load() => _loaded = true;

    public void Show()
    {
        if (AdCardOverlay.IsShowing)
        {
            return;
        }

        if (!AdCadence.AllowsInterstitial(out string why))
        {
            Log.Info("ads: no card now: " + why);
            return;
        }

        var card = _cards[_next];
        _next = (_next + 1) % _cards.Length;
        _loaded = false;
        AdCadence.NoteShown();
        AdCardOverlay.Open(card);
    }
}
