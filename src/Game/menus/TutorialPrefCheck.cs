using Brackwater.Engine.Events;
using Tarn;

/// <summary>Fires its list once per device: the first time its scene starts with its key unset.</summary>
public sealed class TutorialPrefCheck : Component
{
    public string Pref = string.Empty;

    public SceneEvent IfFirstTime = new();

    protected override void OnStart()
    {
        string key = PrefKeys.ItemKey(Pref);
        if (Prefs.GetInt(key) != 0)
        {
            return;
        }

        IfFirstTime?.Invoke();
        Prefs.SetInt(key, 1);
    }

    public void ChangeStatus(int status) => Prefs.SetInt(PrefKeys.ItemKey(Pref), status);
}
