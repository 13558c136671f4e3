using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The tap-to-fill bar: it starts full and drains slowly; every tap on its button adds a random
/// amount back. It raises nothing itself: scene content watches the bar's value.
/// </summary>
public sealed class FillSlider : Component
{
    public Slider? Slider;

    public float FillAmountSpeed = 0.001f;

    public MinMax AddAmount = new(0.05f, 0.5f);

    [RuntimeOnly]
    public bool start;

    public Button? TapButton;

    private Action? _tap;

    public void StartSlider()
    {
        if (TapButton.IsAlive())
        {
            TapButton.Object.SetActive(true);
            TapButton.OnClick.RemoveAllListeners();
            TapButton.OnClick.AddListener(_tap ??= onTap);
        }

        if (Slider.IsAlive())
        {
            Slider.Object.SetActive(true);
            Slider.Value = Slider.MaxValue;
        }

        start = true;
    }

    public void onTap()
    {
        if (Slider.IsAlive())
        {
            Slider.Value += GameRandom.Range(AddAmount.min, AddAmount.max);
        }
    }

    protected override void OnFrame()
    {
        if (start && Slider.IsAlive() && Slider.Value >= 0f)
        {
            Slider.Value -= FillAmountSpeed * Time.DeltaTime;
        }
    }
}
