using Brackwater.Engine.Audio;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>The cash balance in the preference store and the "$" labels of the current screen.</summary>
public sealed class SaveManager : FrameworkManager<SaveManager>
{
    public Label[] Cashtxt = [];

    /// <summary>Heard whenever the balance changes, earned or spent; empty for none.</summary>
    public AudioClip? CashSound = AudioSynth.Coin();

    private AudioSource? _source;

    public static SaveManager? Instance => ManagerSearch.Find<SaveManager>();

    /// <summary>The balance; a write adds to it (a negative amount spends) and refreshes the labels.</summary>
    public int Cash
    {
        get => Prefs.GetInt(PrefKeys.Cash);
        set
        {
            long sum = (long)Prefs.GetInt(PrefKeys.Cash) + value;

            // A balance that overflows would turn a fortune into debt; it stops at the largest
            // value, and spending more than there is leaves nothing rather than a debt.
            Prefs.SetInt(PrefKeys.Cash, (int)Math.Clamp(sum, 0, int.MaxValue));
            UpdateCashText();
            if (value != 0 && CashSound is not null && IsActiveAndEnabled)
            {
                _source ??= GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
                _source.PlayOnAwake = false;
                _source.PlayOneShot(CashSound);
            }
        }
    }

    protected override void OnManagerCreated() => UpdateCashText();

    public void AddCash(int cash) => Cash = cash;

    public bool HaveCash(int cost) => Cash >= cost;

    public void UpdateCashText()
    {
        string text = "$" + Cash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < Cashtxt.Length; i++)
        {
            if (Cashtxt[i] is { } label)
            {
                label.Text = text;
            }
        }
    }

    public void Init() => UpdateCashText();
}
