using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// Sells the second playable character on a 3D menu stage: until bought, a tap on the
/// character offers the purchase (with the lock and the price shown); once bought ("Zozav"
/// is 1, for good), the same tap chooses the character instead.
/// </summary>
public sealed class BuyCharacter : Component
{
    /// <summary>The tap area that offers the purchase.</summary>
    public BoxCollider? BuyTrigger;

    /// <summary>The tap area that chooses the character once bought.</summary>
    public BoxCollider? SelectTrigger;

    public Image? CharacterLock;

    public int Price;

    public SceneObject? NotEnoughCash;

    public SceneObject? BuyPanel;

    public SceneObject? PriceText;

    /// <summary>The tap component whose list runs after a purchase.</summary>
    public OnMouseDownEvents? Events;

    public ParticleEffect? Poof;

    public static bool Bought => Prefs.GetInt(PrefKeys.Zozav) != 0;

    protected override void OnStart() => Apply();

    /// <summary>Pays for the character when the balance covers the price; otherwise says it does not.</summary>
    public void Buy()
    {
        var save = SaveManager.Instance;
        if (save is not null && save.HaveCash(Price))
        {
            Poof?.Play();
            save.AddCash(-Price);
            Prefs.SetInt(PrefKeys.Zozav, 1);
            Events?.OnClick?.Invoke();
            Apply();
        }
        else
        {
            BuyPanel?.SetActive(false);
            NotEnoughCash?.SetActive(true);
        }
    }

    private void Apply()
    {
        bool bought = Bought;
        CharacterLock?.Object.SetActive(!bought);
        BuyTrigger?.Object.SetActive(!bought);
        if (SelectTrigger.IsAlive())
        {
            SelectTrigger.Enabled = bought;
        }

        PriceText?.SetActive(!bought);
    }
}
