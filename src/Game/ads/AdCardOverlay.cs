/*
 * Builds all the cards once, under one canvas kept across scene loads, and then only switches
 * pages on and off. Open finds or makes the overlay and hands over to Show, which picks the page,
 * resets the clock and stops the game. From then on OnFrame counts real seconds, decides when the
 * close button appears and, for the clip, calls PlayClip, which tells AdRewards once at the end.
 * Close hides everything and puts back the speed that Show noted. The shared state is the open
 * flag, the elapsed time and the finished flag, so a second Show or Close must not run out of
 * turn.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.UI;
using Brackwater.Game.Cast;

/// <summary>
/// The full-screen cards of the game's own local providers, drawn over everything: the festival
/// poster, a tip, a costume on offer, the rewarded clip with its countdown, and the privacy page.
/// While a card is up the game holds still (time scale 0, restored on closing), so nothing of a
/// level or a menu's wait runs on behind it. The close button comes after a short delay (at
/// once on the privacy page); Escape presses it too. The clip reports its reward when its
/// countdown runs out; closing it before that reports nothing.
/// </summary>
public sealed class AdCardOverlay : Component
{
    public const int SortingOrder = 1100;

    public const string CloseCaption = "Close";

    /// <summary>What the clip's close button says before the clip has run to its end.</summary>
    public const string SkipCaption = "Skip (no reward)";

    /// <summary>
    /// Positions on the pages are worked out from the card's centre, so the bottom row sits at -780
    /// / 2 + 70 = -320. Changing the size moves that row, but not the fixed offsets in the page
    /// builders.
    /// </summary>
    private static readonly Vector2 CardSize = new(1360, 780);
    private static readonly Vector2 ClipSize = new(1120, 470);
    private static readonly Color SunsetSky = Color.FromHex("#F6A96B");

    private static readonly string[] Tips =
    [
        "The watcher in the lane turns on a rhythm. Count it, then slip past while her back is turned.",
        "Lost your way? Follow the glowing line on the ground: it always leads to your next goal.",
        "In a fight, keep moving. A foe who has to chase you cannot swing at you.",
        "Every level you finish opens the next one on the level screen, and pays into your purse.",
    ];

    private static readonly WorldLocal<AdCardOverlay> Live = new();

    /// <summary>
    /// Indexed by the number of the AdCardKind, so the length must cover its highest value; a new
    /// kind needs a longer array and a page built in OnCreated.
    /// </summary>
    private readonly SceneObject?[] _pages = new SceneObject?[5];
    private SceneObject? _dim;
    /// <summary>
    /// Parent of the close button. Its active state is the only record of whether the card may be
    /// closed yet; CanClose reads it directly.
    /// </summary>
    private SceneObject? _closeSlot;
    private Button? _close;
    private Label? _closeHint;
    private Label? _closeLabel;
    private Label? _tipText;
    private Label? _countdown;
    private Image? _progress;
    private Image? _sky;
    private RectTransform? _boat;
    private RectTransform? _gull;
    private readonly RectTransform?[] _lanterns = new RectTransform?[4];
    private string[] _countdownTexts = [];
    private string[] _closeHintTexts = [];
    private float _elapsed;
    /// <summary>
    /// The time scale found when the card opened, written back by Close. It may itself be 0, in
    /// which case the game is still stopped after closing.
    /// </summary>
    private float _heldScale = 1f;
    private bool _finished;
    /// <summary>
    /// Index of the tip to show next. It lives as long as the overlay does, so tips carry on in
    /// turn across scenes.
    /// </summary>
    private int _tip;

    /// <summary>Whether a card is up.</summary>
    public static bool IsShowing => Live.Value is { IsOpen: true } o && o.Object.IsAlive();

    /// <summary>The overlay of this run, when one was made.</summary>
    public static AdCardOverlay? Current => Live.Value.IsAlive() ? Live.Value : null;

    public bool IsOpen { get; private set; }

    public AdCardKind Kind { get; private set; }

    /// <summary>The close button; shown once its delay has passed.</summary>
    public Button? CloseButton => _close;

    /// <summary>Whether the close button is up.</summary>
    public bool CanClose => IsOpen && _closeSlot is { ActiveSelf: true };

    /// <summary>Whether the rewarded clip ran to its end (and so reported its reward).</summary>
    public bool ClipFinished => _finished;

    /// <summary>Seconds the card has been up, counted in real time.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Brings up a card, making the overlay on first use; a card already up stays.</summary>
    public static void Open(AdCardKind kind)
    {
        // Current is null for a destroyed overlay as well as for one never made, so either case
        // builds a fresh one.
        var overlay = Current;
        if (overlay is null)
        {
            var canvas = UiBuilder.CreateCanvas("Ad Cards", SortingOrder);
            SceneManager.KeepAcrossLoads(canvas.Object);
            // Comes before the call to Show, which works on the pages and fields that OnCreated
            // fills.
            overlay = canvas.Object.AddComponent<AdCardOverlay>();
            Live.Value = overlay;
        }

        overlay.Show(kind);
    }

    protected override void OnCreated()
    {
        var settings = AdsSettings.Current;
        // The texts are made once so that PlayClip only picks one each frame. The index is the
        // whole seconds left: a length of 4.5 rounds up to 5 and gives six entries, from "Reward
        // earned!" at 0 to "Reward in 5".
        int seconds = (int)MathF.Ceiling(settings.ClipLength);
        _countdownTexts = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++)
        {
            _countdownTexts[i] = i == 0 ? "Reward earned!" : "Reward in " + i;
        }

        // Same scheme for the close delay. Entry 0 only keeps index and seconds equal: while any
        // time is left it rounds up to at least 1, and after that OnFrame blanks the hint.
        int wait = (int)MathF.Ceiling(settings.CloseDelay);
        _closeHintTexts = new string[wait + 1];
        for (int i = 0; i <= wait; i++)
        {
            _closeHintTexts[i] = "You can close this in " + i;
        }

        // Everything else hangs below this image, so switching it off hides the whole card. It is
        // a raycast target so that it takes pointer input outside the card too.
        var dim = UiBuilder.CreateImage("Dim", Transform, SpriteFactory.Standard("panel"), new Color(0.05f, 0.06f, 0.14f, 0.82f), new Vector2(6000, 6000));
        dim.RaycastTarget = true;
        _dim = dim.Object;
        var card = UiBuilder.CreatePanel("Card", dim.Transform, CardSize);
        _pages[(int)AdCardKind.FestivalPoster] = BuildPoster(card.Transform);
        _pages[(int)AdCardKind.Tip] = BuildTip(card.Transform);
        _pages[(int)AdCardKind.CostumeOffer] = BuildCostume(card.Transform);
        _pages[(int)AdCardKind.RewardedClip] = BuildClip(card.Transform);
        _pages[(int)AdCardKind.Privacy] = BuildPrivacy(card.Transform);

        // The hint and the close button share one spot: OnFrame empties the hint in the same frame
        // in which it shows the button.
        var footer = new Vector2(0, (-CardSize.Y / 2) + 70);
        _closeHint = UiBuilder.CreateLabel("Close Hint", card.Transform, string.Empty, 26f, UiTheme.TextMuted, new Vector2(600, 50), footer);
        _closeSlot = UiBuilder.CreateRect("Close Slot", card.Transform, new Vector2(380, 90), footer).Object;
        _close = UiBuilder.CreateButton("Close", _closeSlot.Transform, CloseCaption, default, UiTheme.Secondary, new Vector2(360, 80));
        _close.OnClick.AddListener(Close);
        _closeLabel = _close.GetComponentInChildren<Label>();
        _close.Object.AddComponent<ButtonShortcut>().ButtonName = Brackwater.Game.ControlBindings.Pause.Button ?? string.Empty;
        // Only the dimmed image is switched off, not the canvas that carries this component, so
        // OnFrame can go on running and returns early until a card opens.
        _dim.SetActive(false);
    }

    /// <summary>Puts the card away; the game runs on at the speed it had.</summary>
    public void Close()
    {
        // Without this check a second call would write an old time scale over whatever speed the
        // game has been given since.
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _dim?.SetActive(false);
        Time.TimeScale = _heldScale;
        // Kind and the finished flag keep their values after closing, until the next Show, so
        // ClipFinished can still be read then.
        if (Kind == AdCardKind.RewardedClip && !_finished)
        {
            Log.Info("ads: rewarded clip closed before its end: no reward");
        }

        Log.Info("ads: card closed after " + MathF.Round(_elapsed, 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    protected override void OnFrame()
    {
        if (!IsOpen)
        {
            return;
        }

        // A scene that loaded behind the card set the time going again.
        if (Time.TimeScale != 0f)
        {
            Time.TimeScale = 0f;
        }

        // Unscaled time is needed here: with the time scale at 0 the scaled step is 0 too, and
        // neither the delay nor the clip would ever end.
        _elapsed += Time.UnscaledDeltaTime;
        var settings = AdsSettings.Current;
        float delay = Kind == AdCardKind.Privacy ? 0f : settings.CloseDelay;
        bool canClose = _elapsed >= delay;
        if (_closeSlot is not null && _closeSlot.ActiveSelf != canClose)
        {
            _closeSlot.SetActive(canClose);
        }

        if (_closeHint is not null)
        {
            // Rounds up, so with a delay of 3 the hint says 3 at 0.4 s and 1 at 2.1 s. The clamp
            // keeps the index inside the texts made in OnCreated, even if the settings now give a
            // longer delay.
            int left = Math.Clamp((int)MathF.Ceiling(delay - _elapsed), 0, _closeHintTexts.Length - 1);
            _closeHint.Text = canClose ? string.Empty : _closeHintTexts[left];
        }

        if (Kind == AdCardKind.RewardedClip)
        {
            // Runs before the caption is chosen below, so the frame that ends the clip already
            // changes the button from "Skip (no reward)" to "Close".
            PlayClip(settings.ClipLength);
        }

        if (_closeLabel is not null)
        {
            string caption = Kind == AdCardKind.RewardedClip && !_finished ? SkipCaption : CloseCaption;
            // Comparing references is enough because both captions are constants; the label is
            // written only when the caption changes.
            if (!ReferenceEquals(_closeLabel.Text, caption))
            {
                _closeLabel.Text = caption;
            }
        }
    }

    private void Show(AdCardKind kind)
    {
        // Besides leaving the present card alone, this protects the held time scale: a second pass
        // would note the 0 set by the first, and Close would then leave the game stopped.
        if (IsOpen)
        {
            return;
        }

        Kind = kind;
        IsOpen = true;
        _elapsed = 0f;
        _finished = false;
        for (int i = 0; i < _pages.Length; i++)
        {
            _pages[i]?.SetActive(i == (int)kind);
        }

        if (kind == AdCardKind.Tip && _tipText is not null)
        {
            _tipText.Text = Tips[_tip];
            // Wraps round after the last tip: with four tips, index 3 is followed by 0.
            _tip = (_tip + 1) % Tips.Length;
        }

        // The page is built only once, but the preference may have changed since, so the caption
        // is read afresh. The path depends on the name "Cards Toggle" given in BuildPrivacy; if it
        // no longer matches, the old caption simply stays.
        if (kind == AdCardKind.Privacy && _pages[(int)kind]?.Transform.Find("Cards Toggle/Text")?.Object.GetComponent<Label>() is { } toggle)
        {
            toggle.Text = CardsCaption();
        }

        // Also hides the button left showing by the previous card. For the other kinds OnFrame
        // brings it back once the delay has passed.
        _closeSlot?.SetActive(kind == AdCardKind.Privacy);
        _dim?.SetActive(true);
        // Must be read before the next line sets the scale to 0, or the game's speed would be
        // lost.
        _heldScale = Time.TimeScale;
        Time.TimeScale = 0f;
        if (kind == AdCardKind.RewardedClip)
        {
            // Draws the clip at 0 seconds at once, so a second viewing does not begin with the
            // full bar and end positions of the last one.
            PlayClip(AdsSettings.Current.ClipLength);
        }

        Log.Info("ads: showing the " + Describe(kind) + " card");
    }

    /// <summary>
    /// Works out every position from the elapsed time instead of adding steps, so each showing runs
    /// alike whatever the frame rate, and resetting the clock rewinds the whole scene.
    /// </summary>
    private void PlayClip(float length)
    {
        float t = Math.Clamp(_elapsed / length, 0f, 1f);
        if (_progress is not null)
        {
            _progress.FillAmount = t;
        }

        if (_sky is not null)
        {
            _sky.Color = Color.Lerp(SunsetSky, AdCardArt.Dusk, t);
        }

        if (_boat is not null)
        {
            // Crosses from -460 to 460 over the clip, passing 0 at the halfway point, and bobs 6
            // units up and down.
            _boat.AnchoredPosition = new Vector2(-460 + (920 * t), -120 + (6 * MathF.Sin(_elapsed * 3f)));
        }

        if (_gull is not null)
        {
            _gull.AnchoredPosition = new Vector2(420 - (700 * t), 120 + (18 * MathF.Sin(_elapsed * 2.2f)));
        }

        for (int i = 0; i < _lanterns.Length; i++)
        {
            if (_lanterns[i] is { } lantern)
            {
                // Each lantern climbs 40 units a second, 90 ahead of the one before, and starts
                // again from the bottom after 420. Lantern 2 at 6 s: 240 + 180 = 420, which wraps
                // to 0, so it is back at height -160.
                float rise = ((_elapsed * 40f) + (i * 90f)) % 420f;
                lantern.AnchoredPosition = new Vector2(-330 + (i * 220) + (20 * MathF.Sin((_elapsed * 1.5f) + i)), -160 + rise);
            }
        }

        // Rounding up keeps "Reward in 1" until the very end; 0, and with it "Reward earned!",
        // comes only when the length is reached, the moment the reward is reported below.
        int left = Math.Clamp((int)MathF.Ceiling(length - _elapsed), 0, _countdownTexts.Length - 1);
        if (_countdown is not null)
        {
            _countdown.Text = _countdownTexts[left];
        }

        if (!_finished && _elapsed >= length)
        {
            // Set before the report, so the reward goes out once per showing even if a listener
            // throws, and a listener that closes the card finds the clip already counted as
            // finished.
            _finished = true;
            AdRewards.ReportFinished();
        }
    }

    private static string Describe(AdCardKind kind) => kind switch
    {
        AdCardKind.FestivalPoster => "festival poster",
        AdCardKind.Tip => "tip",
        AdCardKind.CostumeOffer => "costume offer",
        AdCardKind.RewardedClip => "rewarded clip",
        _ => "privacy",
    };

    /// <summary>What the privacy page's toggle says about the cards and banners between screens.</summary>
    public static string CardsCaption() => AdsPreference.InterstitialsAndBannersOff ? CardsOffCaption : CardsOnCaption;

    public const string CardsOnCaption = "Cards and banners: on";

    public const string CardsOffCaption = "Cards and banners: off";

    /// <summary>
    /// An empty holder as large as the card, so that a page's contents can be shown or hidden
    /// together by Show.
    /// </summary>
    private static SceneObject Page(Transform card, string name)
    {
        var page = UiBuilder.CreateRect(name, card, CardSize);
        return page.Object;
    }

    private static Label Title(Transform parent, string text, Vector2 at, float width) =>
        UiBuilder.CreateLabel("Title", parent, text, 58f, UiTheme.Text, new Vector2(width, 90), at, bold: true);

    private static Label Body(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize = 34f)
    {
        var label = UiBuilder.CreateLabel(name, parent, text, fontSize, UiTheme.Text, size, at);
        label.Alignment = TextAlignment.UpperLeft;
        return label;
    }

    private static SceneObject BuildPoster(Transform card)
    {
        var page = Page(card, "Festival Poster");
        var art = UiBuilder.CreateImage("Poster", page.Transform, AdCardArt.Poster, Color.White, new Vector2(476, 578), new Vector2(-380, 40));
        art.RaycastTarget = false;
        var title = Title(page.Transform, "Harbour Festival", new Vector2(250, 250), 760);
        title.Color = UiTheme.PrimaryDark;
        UiBuilder.CreateLabel("Date", page.Transform, "Saturday, from dusk, at the Brackwater pier", 32f, UiTheme.Secondary, new Vector2(760, 50), new Vector2(250, 180), bold: true);
        Body(page.Transform, "Text", "Lanterns on the water, music on the pier and stalls around the fountain.\n\nNell will be there in her best costume. Will you?",
            new Vector2(250, 10), new Vector2(720, 260));
        return page;
    }

    private SceneObject BuildTip(Transform card)
    {
        var page = Page(card, "Tip");
        var art = UiBuilder.CreateImage("Lamp", page.Transform, AdCardArt.Lamp, Color.White, new Vector2(330, 330), new Vector2(-420, 40));
        art.RaycastTarget = false;
        Title(page.Transform, "A tip from the harbour", new Vector2(170, 230), 860);
        // Kept in a field because Show replaces the text each time the tip card opens; the first
        // tip only fills it until then.
        _tipText = Body(page.Transform, "Text", Tips[0], new Vector2(170, 40), new Vector2(820, 300), 38f);
        return page;
    }

    private static SceneObject BuildCostume(Transform card)
    {
        var page = Page(card, "Costume Offer");
        // Looked up once, when the overlay is built, and reused at every showing. The page is
        // built whether or not the sprite is found.
        Assets.TryGet<Sprite>("sprite", CharacterPortraits.AssetName(CharacterLooks.Heroine(), FaceExpression.Happy), out var portrait);
        var art = UiBuilder.CreateImage("Portrait", page.Transform, portrait, Color.White, new Vector2(420, 420), new Vector2(-400, 40));
        art.RaycastTarget = false;
        var title = Title(page.Transform, "New in the wardrobe", new Vector2(200, 240), 820);
        title.Color = UiTheme.PrimaryDark;
        Body(page.Transform, "Text", "A festival dress with lantern-gold trim, a sailor's cap for the pier, and ribbons in every colour of the harbour.\n\nEarn cash in the levels and dress Nell up from the main menu.",
            new Vector2(200, 30), new Vector2(780, 320));
        return page;
    }

    private SceneObject BuildClip(Transform card)
    {
        var page = Page(card, "Rewarded Clip");
        Title(page.Transform, "Watch to the end for a reward", new Vector2(0, 300), 1200);
        var screen = UiBuilder.CreateRect("Screen", page.Transform, ClipSize, new Vector2(0, 20));
        // At either end of its path the boat, 240 wide, reaches 580 from the middle, beyond the
        // screen's half width of 560, so the screen needs a clipping edge.
        screen.Object.AddComponent<ClipRect>();
        _sky = UiBuilder.CreateImage("Sky", screen.Transform, SpriteFactory.Standard("panel"), SunsetSky, ClipSize);
        var sea = UiBuilder.CreateImage("Sea", screen.Transform, SpriteFactory.Standard("panel-small"), AdCardArt.Sea, new Vector2(ClipSize.X, 170), new Vector2(0, -150));
        sea.RaycastTarget = false;
        for (int i = 0; i < _lanterns.Length; i++)
        {
            var lantern = UiBuilder.CreateImage("Lantern " + i, screen.Transform, AdCardArt.LanternGlow, Color.White, new Vector2(72, 96));
            lantern.RaycastTarget = false;
            // No position is given here: PlayClip places the lanterns, the gull and the boat, and
            // Show calls it before the first frame of the clip.
            _lanterns[i] = lantern.RectTransform;
        }

        _gull = UiBuilder.CreateImage("Gull", screen.Transform, AdCardArt.Gull, Color.White, new Vector2(96, 48)).RectTransform;
        _boat = UiBuilder.CreateImage("Boat", screen.Transform, AdCardArt.Boat, Color.White, new Vector2(240, 150)).RectTransform;
        _countdown = UiBuilder.CreateLabel("Countdown", screen.Transform, string.Empty, 34f, Color.White, new Vector2(360, 56), new Vector2((ClipSize.X / 2) - 200, (ClipSize.Y / 2) - 40), bold: true);
        _countdown.DropShadow = true;
        var track = UiBuilder.CreateImage("Progress Track", page.Transform, SpriteFactory.Standard("panel-small"), UiTheme.PanelEdge, new Vector2(ClipSize.X, 18), new Vector2(0, -240));
        track.RaycastTarget = false;
        _progress = UiBuilder.CreateImage("Progress", track.Transform, SpriteFactory.Standard("panel-small"), UiTheme.Success, new Vector2(ClipSize.X, 18));
        // The fill amount that PlayClip writes, from 0 to 1, works only on an image of the filled
        // type; horizontal makes the bar grow sideways.
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;
        return page;
    }

    private static SceneObject BuildPrivacy(Transform card)
    {
        var page = Page(card, "Privacy");
        var art = UiBuilder.CreateImage("Shield", page.Transform, AdCardArt.Shield, Color.White, new Vector2(260, 295), new Vector2(-470, 60));
        art.RaycastTarget = false;
        Title(page.Transform, "Your privacy", new Vector2(140, 270), 900);
        Body(page.Transform, "Text",
            "Everything stays on this computer. The cards between levels are the game's own, and the button below turns them off. The screens you open are noted in a small file in the game's data folder, with the time and a number made up afresh each run: no name, no address, nothing about you. Nothing is ever sent over the network.",
            new Vector2(140, 40), new Vector2(900, 340), 32f);
        // Shares the bottom row with the close button, which covers -180 to 180. This button spans
        // 290 to 570 and the toggle -610 to -250, so the three do not overlap.
        var online = UiBuilder.CreateButton("Read Online", page.Transform, "Read online", new Vector2(430, (-CardSize.Y / 2) + 70), UiTheme.Primary, new Vector2(280, 80));
        online.OnClick.AddListener(AddsCalling.OpenPrivacyAddress);
        var cards = UiBuilder.CreateButton("Cards Toggle", page.Transform, CardsCaption(), new Vector2(-430, (-CardSize.Y / 2) + 70), UiTheme.PanelDark, new Vector2(360, 80));
        var caption = cards.GetComponentInChildren<Label>()!;
        // Changes the stored preference that AddsCalling checks before interstitials and banners,
        // then rewrites the caption at once, since Show refreshes it only when the page is opened
        // again.
        cards.OnClick.AddListener(() =>
        {
            AdsPreference.Toggle();
            caption.Text = CardsCaption();
        });
        return page;
    }
}
