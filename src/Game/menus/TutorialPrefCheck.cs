using Brackwater.Engine.Events;
using Tarn;

/// <summary>Fires its list once per device: the first time its scene starts with its key unset.</summary>
public sealed class TutorialPrefCheck : Component
{
    public string Pref = string.Empty;

    public SceneEvent IfFirstTime = new();

    private bool _reportedMissingKey;

    protected override void OnStart()
    {
        if (!HasKey())
        {
            return;
        }

        string key = PrefKeys.ItemKey(Pref);
        if (Prefs.GetInt(key) != 0)
        {
            return;
        }

        IfFirstTime?.Invoke();
        Prefs.SetInt(key, 1);
    }

    public void ChangeStatus(int status)
    {
        if (HasKey())
        {
            Prefs.SetInt(PrefKeys.ItemKey(Pref), status);
        }
    }

    /// <summary>
    /// Without a key the check could only share one unnamed value with every other unkeyed
    /// check, so it does nothing and says so once, rather than failing its scene.
    /// </summary>
    private bool HasKey()
    {
        if (!string.IsNullOrEmpty(Pref))
        {
            return true;
        }

        if (!_reportedMissingKey)
        {
            _reportedMissingKey = true;
            Log.Warning("the first-time check on '" + Object.Path + "' has no preference key; it does nothing");
        }

        return false;
    }
}
