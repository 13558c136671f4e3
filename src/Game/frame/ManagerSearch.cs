namespace Tarn;

/// <summary>
/// The lazy-find half of the manager slot convention. The engine's search only sees objects
/// that are already alive, but while a scene is being brought to life its later objects are
/// not yet: a component early in the scene that asks for a manager further down must still
/// get that scene's manager, so the search also accepts objects that are switched on and are
/// only waiting for their turn to wake.
/// </summary>
public static class ManagerSearch
{
    /// <summary>The slot holder, or else the first such component in the loaded scenes (stored in the slot); null when none.</summary>
    public static T? Find<T>()
        where T : Component
    {
        var found = Singleton<T>.Find();
        if (found is not null)
        {
            return found;
        }

        var scenes = SceneManager.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                found = FindSwitchedOn<T>(roots[r]);
                if (found is not null)
                {
                    Singleton<T>.Set(found);
                    return found;
                }
            }
        }

        return null;
    }

    private static T? FindSwitchedOn<T>(SceneObject obj)
        where T : Component
    {
        if (obj.IsDestroyed || !obj.ActiveSelf)
        {
            return null;
        }

        var own = obj.GetComponent<T>();
        if (own is not null && !own.IsDestroyed)
        {
            return own;
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindSwitchedOn<T>(children[i].Object);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
