using Brackwater.Engine.Sequencer;
using Brackwater.Engine.UI;

/// <summary>
/// Mixes the weighted subtitle clips onto the bound label every evaluated frame: the strongest
/// clip's text, the colours added by weight, the sizes blended with the label's own; between
/// clips the label goes back to its own text and hides. The label's own look is restored when
/// the cutscene stops.
/// </summary>
public sealed class SubtitleMixerBehaviour : TrackMixer
{
    public Color m_DefaultColor;

    public int m_DefaultFontSize;

    public string m_DefaultText = "";

    public Sprite? m_DefaultSprite;

    public float currentAlpha;

    public Label? m_TrackBinding;

    public bool m_FirstFrameHappened;

    public override void ProcessFrame(object? binding, double time)
    {
        // Only a label (or an object carrying one) can show subtitles; anything else is left alone.
        var label = binding as Label ?? (binding as SceneObject)?.GetComponent<Label>();
        if (!label.IsAlive())
        {
            return;
        }

        m_TrackBinding = label;
        var image = label.Object.GetComponentInParent<Image>();
        if (!m_FirstFrameHappened)
        {
            m_DefaultColor = label.Color;
            m_DefaultFontSize = (int)label.FontSize;
            m_DefaultText = label.Text;
            m_DefaultSprite = image?.Sprite;
            m_FirstFrameHappened = true;
        }

        var blended = new Color(0f, 0f, 0f, 0f);
        float blendedSize = 0f;
        float totalWeight = 0f;
        float greatestWeight = 0f;
        int activeClips = 0;
        for (int i = 0; i < InputCount; i++)
        {
            float w = GetInputWeight(i);
            if (GetInput(i) is not SubtitleBehaviour c)
            {
                continue;
            }

            blended = new Color(blended.r + (c.color.r * w), blended.g + (c.color.g * w), blended.b + (c.color.b * w), blended.a + (c.color.a * w));
            currentAlpha = w;
            if (w > greatestWeight)
            {
                if (!label.Object.ActiveSelf)
                {
                    label.Object.SetActive(true);
                }

                label.Text = c.text;
                label.Color = new Color(blended.r, blended.g, blended.b, currentAlpha);
                if (c.Background is not null && image is not null)
                {
                    image.Enabled = true;
                    image.Color = new Color(1f, 1f, 1f, currentAlpha);
                    image.Sprite = c.Background;
                }

                greatestWeight = w;
            }

            blendedSize += c.fontSize * w;
            totalWeight += w;
            if (!MathX.Approximately(w, 0f))
            {
                activeClips++;
            }
        }

        label.FontSize = MathF.Round(blendedSize + ((1f - totalWeight) * m_DefaultFontSize), MidpointRounding.ToEven);
        if (activeClips != 1 && (1f - totalWeight) > greatestWeight)
        {
            label.Text = m_DefaultText;
            if (image is not null)
            {
                image.Enabled = false;
                image.Sprite = m_DefaultSprite;
            }

            if (label.Object.ActiveSelf)
            {
                label.Object.SetActive(false);
            }
        }
    }

    public override void OnPlayStop(object? binding)
    {
        if (m_TrackBinding.IsAlive())
        {
            m_TrackBinding!.Color = m_DefaultColor;
            m_TrackBinding.FontSize = m_DefaultFontSize;
            m_TrackBinding.Text = m_DefaultText;
        }

        m_FirstFrameHappened = false;
    }
}
