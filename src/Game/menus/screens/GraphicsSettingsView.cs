using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;

/// <summary>
/// Wires the graphics panel to the <see cref="GraphicsSettingsManager"/> on the same object:
/// one toggle (a copy of <see cref="TogglePrefab"/>) per quality level, side by side on the
/// card, the close button and the overlay shown after a change.
/// </summary>
public sealed class GraphicsSettingsView : Component
{
    /// <summary>The distance between the middles of two toggles.</summary>
    public float ToggleSpacing = 350f;

    /// <summary>The height of the toggles' row on the card.</summary>
    public float ToggleRowY = -20f;

    [Required]
    public SceneObject? TogglePrefab;

    [Required]
    public SceneObject? Panel;

    [Required]
    public RectTransform? Card;

    [Required]
    public Button? Close;

    [Required]
    public SceneObject? Applying;

    protected override void OnCreated()
    {
        var manager = GetComponent<GraphicsSettingsManager>();
        if (manager is null || Object.IsDestroyed || Card is null || TogglePrefab is null)
        {
            return;
        }

        var levels = QualitySettings.Levels;
        var toggles = new Button[levels.Count];
        for (int i = 0; i < toggles.Length; i++)
        {
            int index = i;
            var slot = Objects.Instantiate(TogglePrefab, Card.Transform);
            var parts = slot.GetComponent<QualityToggle>();
            if (parts?.Button is not { } toggle)
            {
                Log.Error("GraphicsSettingsView: the toggle '" + TogglePrefab.Name + "' has no QualityToggle with a button");
                return;
            }

            slot.Name = levels[i].Name + " Slot";
            toggle.Object.Name = levels[i].Name;
            if (parts.Caption is { } caption)
            {
                caption.Text = levels[i].Name;
            }

            if (slot.GetComponent<RectTransform>() is { } at)
            {
                at.AnchoredPosition = new Vector2((i - ((toggles.Length - 1) / 2f)) * ToggleSpacing, ToggleRowY);
            }

            toggle.OnClick.AddListener(() => manager.SaveSetting(index));
            toggles[i] = toggle;
        }

        Close?.OnClick.AddListener(manager.CloseSettings);
        if (manager.SettingsToggle.Length == 0)
        {
            manager.SettingsToggle = toggles;
        }

        manager.SettingsPanel ??= Panel;
        manager.Loading ??= Applying;
    }
}
