/// <summary>
/// On the heroine of a level: shows the costume object of the index stored under "Costume".
/// With no objects given it makes one holder per shop costume, so every level follows the shop
/// without listing its stock; what the costume puts on her is in her look when she is built.
/// </summary>
public sealed class CharacterCostume : Component
{
    public SceneObject[] Costumes = [];

    /// <summary>The costume shown, or -1 before the level starts.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnCreated()
    {
        if (Costumes.Length > 0)
        {
            return;
        }

        var made = Costume.MakeAll(Transform, CostumeCatalogue.Current);
        Costumes = new SceneObject[made.Length];
        for (int i = 0; i < made.Length; i++)
        {
            Costumes[i] = made[i].Object;
        }
    }

    protected override void OnStart()
    {
        for (int i = 0; i < Costumes.Length; i++)
        {
            Costumes[i]?.SetActive(false);
        }

        int index = Prefs.GetInt(Tarn.PrefKeys.Costume);
        if ((uint)index < (uint)Costumes.Length)
        {
            Costumes[index]?.SetActive(true);
            Shown = index;
        }
    }
}
